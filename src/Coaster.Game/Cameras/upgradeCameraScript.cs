using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Cameras;

/// <summary>Which showroom slot the camera shows; the train screen steps it with every swipe.</summary>
public sealed class upgradeCameraScript : Behaviour
{
    public static upgradeCameraScript? instance;

    /// <summary>Camera places, one per slot.</summary>
    public List<GameObject> camPos = new();

    private int _camIndex;

    /// <summary>The slot shown; always inside the configured slots (0 when there are none).</summary>
    public int camIndex
    {
        get => _camIndex;
        set => _camIndex = camPos.Count == 0 ? 0 : Math.Clamp(value, 0, camPos.Count - 1);
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        camIndex = World.Services.Storage.GetInt(StoredKeys.TruckID);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
