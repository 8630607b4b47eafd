/*
 * Drives the classic level page through three jobs that share Levelset, the group holding the
 * theme grids. Levelsup and Levelsdown, which Menupage calls, slide the page, and delayed calls
 * switch Levelset on and off a quarter of a second later. Checklevelsstatus reads the stored
 * progress and sets the locks and colliders of one theme. Update turns the pointer into either a
 * drag, which glides the group, or a tap, which goes to Tapped and on to the cart page.
 */
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>
/// The classic level page: one grid of level buttons per theme on a group that scrolls sideways by drag
/// between two limits. Levels up to the theme's stored counter are open; the others show their lock and
/// have no collider, so taps pass through them. A tap (a release that moved 0.1 units or less) on a level
/// picks it and slides the cart page in.
/// </summary>
public sealed class Levelselectionpage : Behaviour
{
    public const float DragThreshold = 0.1f;

    public static string Levelsunlocked = StoredKeys.Levelsunlocked1;
    public static string Theme2levelsunlocked = StoredKeys.Theme2levelsunlocked;
    public static string Theme3levelsunlocked = StoredKeys.Theme3levelsunlocked;
    public static string Theme4levelsunlocked = StoredKeys.Theme4levelsunlocked;

    public static Levelselectionpage? Obj;

    public GameObject? Levelset;
    public GameObject? Maskcam;
    public List<GameObject?> Themeslevels = new();
    public List<GameObject?> Themebgs = new();
    public List<GameObject?> Allobjs = new();
    public Camera? Cam;

    /// <summary>
    /// Checklevelsstatus refills both lists in child order; a lock and its button share an index
    /// only while every button has exactly one Lock child.
    /// </summary>
    public readonly List<GameObject> Allevels = new();
    public readonly List<GameObject> Lockobj = new();

    public float Pos1;
    public float Pos2;
    public float Diff;
    public Vector3 Initialpos;
    public Vector3 Currentpos;
    public float Minlimit = -48f;
    public float Maxlimit;
    /// <summary>
    /// False while the group glides after the pointer, and for one second after a drag ends.
    /// </summary>
    public bool Isreleased = true;
    public bool Islevelopened;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        // Leaves the slot alone if a newer page has already taken it.
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        Checklevelsstatus(Menupage.Themeselected);
        Minlimit = -48f;
        Maxlimit = 0f;
        ClassicMotion.Clear(World, Allobjs);
        Invoke(nameof(HideSet), 0.01f);
    }

    public void HideSet()
    {
        Levelset?.SetActive(false);
        Maskcam?.SetActive(false);
    }

    public void Levelsup()
    {
        Islevelopened = true;
        ClassicMotion.Level.Show(World, GameObject, Allobjs);
        Invoke(nameof(ShowSet), 0.25f);
        Checklevelsstatus(Menupage.Themeselected);
    }

    public void Levelsdown()
    {
        // Cleared before the slide starts, so taps and drags are ignored while the page leaves.
        Islevelopened = false;
        ClassicMotion.Level.Hide(World, GameObject, Allobjs, firstLate: true);
        Invoke(nameof(HideSetAtOrigin), 0.25f);
    }

    public void ShowSet()
    {
        if (Levelset == null) return;
        Levelset.Transform.LocalPosition = Vector3.Zero;
        Levelset.SetActive(true);
        Maskcam?.SetActive(true);
    }

    public void HideSetAtOrigin()
    {
        // Resets the scroll before hiding, so the position of this visit does not carry into the
        // next.
        if (Levelset != null) Levelset.Transform.LocalPosition = Vector3.Zero;
        HideSet();
    }

    /// <summary>
    /// Shows one theme's grid and background, then rebuilds the lists and applies the stored
    /// progress to them. A number without a grid still switches the other grids off, then returns
    /// with both lists empty.
    /// </summary>
    public void Checklevelsstatus(int Themechecknumber)
    {
        Allevels.Clear();
        Lockobj.Clear();
        var count = Levelset?.Transform.Children.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            if (i < Themeslevels.Count) Themeslevels[i]?.SetActive(i == Themechecknumber - 1);
            if (i < Themebgs.Count) Themebgs[i]?.SetActive(i == Themechecknumber - 1);
        }
        var open = 1;
        if (ClassicProgress.LevelKey(Themechecknumber) is not null)
        {
            open = ClassicProgress.LevelsOpen(World.Services.Storage, Themechecknumber);
            // Theme 3 gives an offset of 42, as each theme has 21 levels.
            Menupage.Leveloffset = (Themechecknumber - 1) * ClassicProgress.LevelsPerTheme;
        }
        var grid = Themechecknumber >= 1 && Themechecknumber <= Themeslevels.Count ? Themeslevels[Themechecknumber - 1] : null;
        if (grid == null) return;
        foreach (var child in grid.Transform.Children)
        {
            var button = child.GameObject;
            Allevels.Add(button);
            foreach (var part in button.Transform.Children)
            {
                // The label is the button's name without its first five characters, so "Level12"
                // shows 12; a name of five or fewer leaves the text alone.
                if (part.GameObject.Name == "Levelnumber" && part.GameObject.GetComponent<TextMesh>() is { } t && button.Name.Length > 5) t.Text = button.Name[5..];
                if (part.GameObject.Name == "Lock") Lockobj.Add(part.GameObject);
            }
        }
        // With open at 3, indexes 0 to 2 lose their lock and keep their collider, while index 3
        // onward stays locked and lets the tap ray through.
        for (var j = 0; j < Lockobj.Count; j++) Lockobj[j].SetActive(j >= open);
        for (var k = 0; k < Allevels.Count; k++)
            if (Allevels[k].GetComponent<Collider>() is { } c) c.Enabled = k < open;
    }

    /// <summary>Every level page of the four themes, then the theme page's entries.</summary>
    public void Checklevelsall()
    {
        // Each pass replaces the lists, the visible grid and Leveloffset, so the last theme's
        // values remain afterwards.
        for (var t = 1; t <= ClassicProgress.Themes; t++) Checklevelsstatus(t);
        Themeselection.Obj?.Checkallthemes();
    }

    private float PointerX()
    {
        if (Cam == null) return 0f;
        return Cam.ScreenPointToRay(World.Input.PointerPosition).Origin.X;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0))
        {
            // Zeroing Diff here lets a press without movement count as a tap, and setting
            // Isreleased stops a glide left from the last drag.
            Pos1 = Pos2 = PointerX();
            Diff = 0f;
            Initialpos = Levelset?.Transform.LocalPosition ?? Vector3.Zero;
            Isreleased = true;
        }
        else if (input.GetMouseButton(0))
        {
            Pos2 = PointerX();
            Diff = Pos2 - Pos1;
            if (MathF.Abs(Diff) > DragThreshold)
            {
                Isreleased = false;
                // A release timer from the previous drag would otherwise end this one midway.
                CancelInvoke(nameof(Maleisrelase));
            }
        }
        if (input.GetMouseButtonUp(0))
        {
            if (MathF.Abs(Diff) > DragThreshold)
            {
                CancelInvoke(nameof(Maleisrelase));
                Invoke(nameof(Maleisrelase), 1f);
            }
            else if (Cam != null && Islevelopened)
            {
                var ray = Cam.ScreenPointToRay(input.PointerPosition);
                if (World.Physics.Raycast(ray.Origin, ray.Direction, Menupage.RayLength, LayerMask.Everything, out var hit)) Tapped(hit.GameObject.Name);
            }
        }
        if (!Isreleased && Islevelopened && Levelset != null)
        {
            var p = Levelset.Transform.LocalPosition;
            if (p.X < Minlimit) p.X = Minlimit;
            if (p.X > Maxlimit) p.X = Maxlimit;
            // The group moves twice as far as the pointer: from 0, a Diff of -3 aims at -6. In a
            // 0.02 s frame it covers a tenth of the way, to -0.6; the cap of 1 stops a long frame
            // from overshooting.
            var target = Math.Clamp(Initialpos.X + 2f * Diff, Minlimit, Maxlimit);
            var goal = new Vector3(target, Initialpos.Y, Initialpos.Z);
            Currentpos = p + (goal - p) * MathF.Min(1f, 5f * World.Clock.DeltaTime);
            Levelset.Transform.LocalPosition = Currentpos;
        }
    }

    public void Maleisrelase() => Isreleased = true;

    /// <summary>A level button was tapped: only an exact level button's name picks a level.</summary>
    public void Tapped(string name)
    {
        if (!Islevelopened || ClassicProgress.LevelButton(name) is not { } level) return;
        // This is the number within the theme; Upgradepage.Startlevel adds the theme's offset
        // later.
        Menupage.Levelselected = level;
        if (Upgradepage.Obj != null)
        {
            Menupage.obj?.Invoke(nameof(Menupage.ShowCart), 1f);
            Levelsdown();
            Menupage.obj?.Playbtnsound();
        }
    }

    /// <summary>Scrolls the grid so that <paramref name="button"/> is in view (keyboard focus on a level off the screen).</summary>
    public void Reveal(GameObject button, float halfWidth)
    {
        if (Levelset == null) return;
        // With halfWidth 8 the right edge is 6.4, so a button at x 10 moves the group 3.6 to the
        // left. The clamp wins over the margin at either end of the scroll range.
        var x = button.Transform.Position.X;
        var p = Levelset.Transform.LocalPosition;
        var margin = 1.6f;
        if (x > halfWidth - margin) p.X -= x - (halfWidth - margin);
        else if (x < -halfWidth + margin) p.X += -halfWidth + margin - x;
        p.X = Math.Clamp(p.X, Minlimit, Maxlimit);
        Levelset.Transform.LocalPosition = p;
    }
}
