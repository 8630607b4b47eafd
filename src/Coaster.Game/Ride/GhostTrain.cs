using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The ghost of the level's best run: see-through cars that ride the recorded poses beside the player's
/// train, step for step from the start. They have no bodies and make no sound, so they change nothing.
/// </summary>
public sealed class GhostTrain : Behaviour
{
    /// <summary>Stored flag: 1 (or absent) shows the ghost, 0 hides it.</summary>
    public const string SettingKey = "GhostOn";

    /// <summary>A car's box, in metres (about the size of the trains' cars).</summary>
    public Vector3 CarSize = new(2.2f, 1.6f, 3.4f);

    public Color Tint = new(0.2f, 0.8f, 1f, 0.5f);

    public GhostTrack? Track { get; private set; }

    private readonly List<Transform> _cars = new();
    private long _startStep;

    public static bool IsOn(Runtime.Storage.IStoredSettings store) => store.GetInt(SettingKey, 1) != 0;

    protected override void Awake() => _startStep = World.Clock.FixedStepCount;

    protected override void Start()
    {
        if (RunReplay.Playing != null || !IsOn(World.Services.Storage) || !RunRecorder.FreshAttempt)
        {
            Enabled = false;
            return;
        }
        Track = RunGhosts.Load(World, Progression.LevelSelectionScript.themeNo, Progression.LevelSelectionScript.levelIndexNo);
        if (Track == null)
        {
            Enabled = false;
            return;
        }
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, CarSize.Y / 2f, 0f), CarSize);
        var mesh = mb.Build("GhostCar");
        var material = new Material("Ghost", Tint) { Emission = new Color(0.05f, 0.25f, 0.35f) };
        for (var i = 0; i < Track.Cars; i++)
        {
            var car = new GameObject(World, "GhostCar" + (i + 1), Transform);
            var renderer = car.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastShadows = false;
            car.SetActive(false);
            _cars.Add(car.Transform);
        }
    }

    protected override void LateUpdate()
    {
        if (Track == null) return;
        // Poses were taken before each step's motion, so the ghost at step n stands where the train stood after step n - 1.
        var step = World.Clock.FixedStepCount - _startStep - 1;
        for (var i = 0; i < _cars.Count; i++)
        {
            var shown = Track.PoseAt(step, i, out var position, out var rotation);
            var car = _cars[i].GameObject;
            if (shown != car.ActiveSelf) car.SetActive(shown);
            if (shown) _cars[i].SetPositionAndRotation(position, rotation);
        }
    }
}
