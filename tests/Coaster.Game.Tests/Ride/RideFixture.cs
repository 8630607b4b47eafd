using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// A headless world with a small train: root "Train" with <see cref="Engine"/>, cars "Base1".."BaseN" each in
/// a container "Car1".., a link body "Joint1".. per car, an upper and a "down" wheel per car, two seats per car.
/// Cars float (no gravity) 6 units apart along +z, facing +z. One fixed step per 0.02 s frame.
/// Partners the ride only reads (camera, level controller) sit on switched-off objects, so none of their
/// own behaviour runs; only their fields and operations are used.
/// </summary>
internal sealed class RideFixture
{
    public const float Dt = 0.02f;

    public RideFixture()
    {
        ResetStatics();
        World = new World();
        Host = new HeadlessHost(World, Dt);
        World.Physics.IgnoreLayerCollision(8, 8);
        World.Physics.IgnoreLayerCollision(8, 11);
        World.Physics.IgnoreLayerCollision(11, 11);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Engine Train { get; private set; } = null!;
    public GameObject Root { get; private set; } = null!;
    public List<GameObject> Cars { get; } = new();
    public List<GameObject> Containers { get; } = new();
    public Camfollow? Cam { get; private set; }
    public UIcontrol? Ui { get; private set; }
    public Checktrack? Checker { get; private set; }

    public MemoryLog Log => (MemoryLog)World.Services.Log;
    public IReadOnlyList<string> LogLines => Log.Lines;

    public static void ResetStatics() => ClassWideFields.ResetAll();

    /// <summary>Builds the train; <paramref name="configure"/> runs on the engine before it wakes.</summary>
    public Engine BuildTrain(int cars, Action<Engine>? configure = null, bool withChecker = false, int engineCar = 0)
    {
        World.Build(() =>
        {
            Root = new GameObject(World, "Train") { Layer = 8 };
            for (var i = 0; i < cars; i++)
            {
                var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var container = new GameObject(World, "Car" + n, Root.Transform);
                container.Transform.Position = new Vector3(0, 0, -6f * i);
                Containers.Add(container);

                var car = Floating(new GameObject(World, "Base" + n, container.Transform) { Layer = 8 }, 200f);
                car.Transform.LocalPosition = Vector3.Zero;
                car.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 3f);
                Cars.Add(car);

                var joint = Floating(new GameObject(World, "Joint" + n, Root.Transform) { Layer = 11 }, 5f);
                joint.Transform.Position = new Vector3(0, 0, -6f * i - 2.5f);

                var up = Floating(new GameObject(World, "Wheelup" + n, Root.Transform) { Layer = 11 }, 5f);
                up.Transform.Position = new Vector3(0, -0.6f, -6f * i);
                var down = Floating(new GameObject(World, "Wheeldown" + n, Root.Transform) { Layer = 11 }, 5f);
                down.Transform.Position = new Vector3(0, -1.0f, -6f * i);

                var seats = new GameObject(World, "Seats" + n, car.Transform);
                new GameObject(World, "SeatA", seats.Transform);
                new GameObject(World, "SeatB", seats.Transform);

                var er = car.AddComponent<Engineref>();
                er.Isengine = i == engineCar;
                er.Jointobject = joint;
                er.Positions = seats;

                if (i == 0 && withChecker)
                {
                    var probe = new GameObject(World, "Checktrack", car.Transform) { Layer = 13 };
                    probe.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
                    Checker = probe.AddComponent<Checktrack>();
                }
            }
            Train = new Engine();
            configure?.Invoke(Train);
            Root.AddComponent(Train);
        });
        return Train;
    }

    private static GameObject Floating(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        return go;
    }

    /// <summary>A ride camera parked on a switched-off object.</summary>
    public Camfollow AddCamera(int view = 2)
    {
        var go = new GameObject(World, "RideCamera");
        go.SetActive(false);
        Cam = go.AddComponent<Camfollow>();
        Cam.Camview = view;
        Camfollow.Obj = Cam;
        return Cam;
    }

    /// <summary>A level controller with the HUD objects the ride switches, parked on a switched-off object.</summary>
    public UIcontrol AddController()
    {
        var go = new GameObject(World, "UIcontrol");
        go.SetActive(false);
        Ui = go.AddComponent<UIcontrol>();
        GameObject Hud(string name, bool on)
        {
            var o = new GameObject(World, name);
            o.SetActive(on);
            return o;
        }
        Ui.Retrybtn = Hud("Retrybtn", false);
        Ui.Continuepage = Hud("Continuepage", false);
        Ui.Levelfailset = Hud("Levelfailset", false);
        Ui.LevelComplete = Hud("LevelComplete", false);
        Ui.Horizontalset = Hud("Horizontalset", true);
        Ui.Verticalset = Hud("Verticalset", true);
        Ui.Controlset = Hud("Controlset", true);
        Ui.Pausebtn = Hud("Pausebtn", true);
        Ui.Coins = Hud("Coins", true);
        Ui.Ticket = Hud("Ticket", true);
        var timer = Hud("Timertext", true);
        Ui.Timertext = timer.AddComponent<UiText>();
        var coinsBox = Hud("CoinsBox", true);
        coinsBox.AddComponent<RectTransform>().AnchoredPosition = new Vector2(500, 300);
        Ui.CoinsValue = new GameObject(World, "CoinsValue", coinsBox.Transform).AddComponent<UiText>();
        var ticketsBox = Hud("TicketsBox", true);
        ticketsBox.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-500, 300);
        Ui.TicketsValue = new GameObject(World, "TicketsValue", ticketsBox.Transform).AddComponent<UiText>();
        var middle = Hud("MiddleCoin", true);
        middle.AddComponent<RectTransform>().AnchoredPosition = Engineref.MiddleCoinHome;
        middle.AddComponent<Image>().Enabled = false;
        Ui.MiddleCoin = middle;
        Ui.CornnerCoin = Hud("CornnerCoin", false);
        Ui.CornnerTicket = Hud("CornnerTicket", false);
        UIcontrol.Obj = Ui;
        return Ui;
    }

    /// <summary>Sets the speed lever (its bar, the one place the value lives), putting up a bare lever when the rig has none.</summary>
    public static void SetLever(World world, float value)
    {
        if (Controlsdrag.Obj is not { IsDestroyed: false, Lever: { } bar })
        {
            var barObject = new GameObject(world, "LeverBar");
            bar = barObject.AddComponent<Bar>();
            new GameObject(world, "Lever").AddComponent(new Controlsdrag { verticalScrollBar = barObject });
        }
        bar.Value = value;
    }

    public void SetLever(float value) => SetLever(World, value);

    /// <summary>A static trigger volume with a tag (and name) around a point.</summary>
    public GameObject Trigger(string name, string tag, Vector3 at, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(World, name, parent) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(3, 3, 1);
        box.IsTrigger = true;
        return go;
    }

    public Rigidbody Body(int car) => Cars[car].GetComponent<Rigidbody>()!;

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>Runs until game time <paramref name="seconds"/> from now has passed.</summary>
    public void Run(float seconds) => Host.RunUntilGameTime(World.Clock.Time + seconds - 1e-6);

    /// <summary>Lets the train go without waiting for the 7 s opening hold.</summary>
    public void Release()
    {
        Train.StopAllCoroutines();
        Train.Resetcart(false);
    }

    public AudioSource Source(string name)
    {
        var go = new GameObject(World, name, Root.Transform);
        return go.AddComponent<AudioSource>();
    }
}
