using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Tests.Frontend;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Classic;

/// <summary>The real "Menupage" scene in a headless world, tapped by screen points as a player would.</summary>
internal sealed class ClassicRig
{
    public ClassicRig(Vector2? screen = null, Coaster.Runtime.Storage.IStoredSettings? store = null)
    {
        Rig = new FrontEndRig(store);
        if (screen is { } s) Rig.World.Input.ScreenSize = s;
    }

    public FrontEndRig Rig { get; }

    public ClassicRig Open()
    {
        Rig.Open("Menupage");
        Rig.Seconds(2.5f);
        return this;
    }

    public Camera Cam => Rig.World.FindObjectOfType<Menupage>()!.Cam!;

    public GameObject Live(string name) =>
        Rig.World.AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException(name + " is not live in the scene");

    /// <summary>The screen point (pixels, origin bottom left) an object is drawn at.</summary>
    public Vector2 PointOf(string name)
    {
        var p = Cam.WorldToScreenPoint(Live(name).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap at a screen point: press, a frame, release, a frame.</summary>
    public void TapAt(Vector2 point)
    {
        Rig.Host.PointerDown(point);
        Rig.Host.RunFrames(1);
        Rig.Host.PointerUp();
        Rig.Host.RunFrames(1);
    }

    /// <summary>Taps where <paramref name="name"/> is drawn, then lets the page transitions run.</summary>
    public void Tap(string name, float settle = 1.6f)
    {
        TapAt(PointOf(name));
        Rig.Seconds(settle);
    }

    public float HeightOf(string page) => Rig.Object(page).Transform.Position.Y;

    public bool Shown(string page) => MathF.Abs(HeightOf(page)) < 0.01f;

    public void Key(Coaster.Runtime.Input.Key key, float settle = 0.1f)
    {
        Rig.Host.Key(key, true);
        Rig.Host.RunFrames(1);
        Rig.Host.Key(key, false);
        Rig.Host.RunFrames(1);
        Rig.Seconds(settle);
    }
}
