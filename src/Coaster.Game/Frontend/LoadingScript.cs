using System.Globalization;
using Coaster.Game.Progression;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// The loading screen between level selection and a level: a bar fills and a train runs along it for
/// 3 s, then the chosen world's scene opens (once, on the update that reaches 100 % or at the end of the
/// run, whichever comes first). A world number with no scene sends the player back instead.
/// </summary>
public sealed class LoadingScript : Behaviour
{
    public const float Seconds = 3f;

    /// <summary>Where the player goes when the chosen world has no scene.</summary>
    public const string FallbackScene = "LevelSelection";

    public Image? fillBar;
    public GameObject? truck;
    public UiText? loadingPercentage;
    public float tempTruckPos;

    public int temp;
    public int temp1;
    public bool onlyOnce;
    private int _shownPercent = -1;

    protected override void Start()
    {
        World.Tweens.Value(GameObject, 0f, 1f, Seconds, loaderFilling).SetEase(Ease.EaseOutQuad);
        World.Tweens.Value(GameObject, 0f, 1f, Seconds, truckRunning).SetEase(Ease.EaseOutQuad)
            .SetOnComplete(() => truckRunning(1f));
    }

    public void loaderFilling(float v)
    {
        if (fillBar != null) fillBar.FillAmount = v;
        temp = (int)(v * 100f);
        // Written when the count changes, not every frame: a new text each frame is garbage for nothing.
        if (loadingPercentage == null || temp == _shownPercent) return;
        _shownPercent = temp;
        loadingPercentage.Text = temp.ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void truckRunning(float v)
    {
        temp1 = (int)(v * 100f);
        if (truck != null)
        {
            // A screen element is placed by its layout position, anything else by its local position.
            var x = tempTruckPos + temp1 * 3.7f;
            if (truck.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
            else truck.Transform.LocalPosition = truck.Transform.LocalPosition with { X = x };
        }
        if (temp1 < 100 || onlyOnce) return;
        onlyOnce = true;
        World.Scenes.LoadScene(SceneToOpen(World));
    }

    /// <summary>"Theme" + the chosen world when that scene exists; else level selection, else the main menu.</summary>
    public static string SceneToOpen(World world)
    {
        var scene = "Theme" + LevelSelectionScript.themeNo.ToString(CultureInfo.InvariantCulture);
        if (world.Scenes.IsRegistered(scene)) return scene;
        world.Services.Log.Info("Loading: no scene " + scene);
        return world.Scenes.IsRegistered(FallbackScene) ? FallbackScene : "Menu";
    }
}

/// <summary>Turns a screen element about the screen's axis, 100 degrees a second clockwise.</summary>
public sealed class LoadingRotate : Behaviour
{
    protected override void Update() => Turn(Transform, -100f * World.Clock.DeltaTime);

    internal static void Turn(Transform t, float degrees)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = e with { Z = (e.Z + degrees) % 360f };
    }
}

/// <summary>Turns its object about its forward axis, 300 degrees a second clockwise (a wheel).</summary>
public sealed class loadingWheel : Behaviour
{
    protected override void Update() => LoadingRotate.Turn(Transform, -300f * World.Clock.DeltaTime);
}
