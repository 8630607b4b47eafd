using Coaster.Game.Cameras;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Probes below the lead car once a second; a miss derails the train and 3 s later decides the crash.</summary>
public class Checktrack : Behaviour
{

    /// <summary>How far below the checker the rails must be.</summary>
    internal const float ProbeLength = 3f;

    public int Prevcam;
    public int _maskval;
    public RaycastHit? hit;

    // The re-check after a miss is the last probe: a second miss there decides the crash and arms nothing more.
    private bool _inRecheck;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        // The train's own bodies (8, 11) and the ignored props (13) never count as ground.
        _maskval = LayerMask.AllExcept(GameLayers.Car, GameLayers.Wheel, GameLayers.Gate);
        InvokeRepeating(nameof(Checktracknow), 1f, 1f);
    }

    private bool InShowcase => World.Scenes.ActiveSceneName == Engine.ShowcaseScene;
    private static Camfollow? Cam => Camfollow.Obj != null && !Camfollow.Obj.IsDestroyed ? Camfollow.Obj : null;
    private static Engine? Train => Engine.Obj != null && !Engine.Obj.IsDestroyed ? Engine.Obj : null;

    // The train rides its rails as one chain; once thrown off, a car lying on the deck still has track
    // below it but is not on the track, and must not keep the ride going for ever.
    private static bool TrainHoldsRails => Train?.GetComponent<Coaster.Runtime.Physics.Rails.RailTrain>() is not { } rails || rails.IsOnRails;

    public void Checktracknow()
    {
        var showcase = InShowcase;
        var cam = showcase ? null : Cam;
        if (cam != null) Prevcam = cam.Camview;

        var found = World.Physics.Raycast(Transform.Position, -Transform.Up, ProbeLength, _maskval, out var probe);
        hit = found ? probe : null;
        var onTrack = found && (probe.GameObject.Layer == GameLayers.Track || probe.GameObject.Name == "Base");
        if (onTrack && TrainHoldsRails)
        {
            CancelInvoke(nameof(Checklevelfail));
            if (Train is { } train)
            {
                // Back on the rails: whatever threw it off did not end the ride.
                if (!train.Iscrashed) train.Crashreason = Crashcause.None;
                train.Isstop = false;
                // A derail's cancel of the train's calls may have dropped the release after a continue.
                train.Releaseaftercontinue();
            }
            if (cam != null) cam.Camview = Prevcam;
            return;
        }

        var log = World.Services.Log;
        if (onTrack)
        {
            // The ray found the track, but the train no longer rides it (thrown onto the deck).
            log.Info("Off rails " + probe.GameObject.Name + " " + probe.GameObject.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Derail();
            if (cam != null) cam.Camview = 5;
        }
        else if (found)
        {
            log.Info("Off track" + probe.GameObject.Name + " " + probe.GameObject.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Derail();
            if (cam != null) cam.Camview = 5;
        }
        else
        {
            log.Info("Off track");
            Derail();
            if (cam != null)
            {
                Prevcam = cam.Camview;
                cam.Camview = 5;
            }
        }
        Charactercontrollernew.obj?.Allpassengerscrashed();
    }

    private void Derail()
    {
        CancelInvoke(nameof(Checktracknow));
        CancelInvoke(nameof(Checklevelfail));
        if (!_inRecheck) Invoke(nameof(Checklevelfail), 3f);
        var train = Train;
        if (train == null) return;
        train.CancelInvoke();
        if (!train.Iscrashed && train.Crashreason == Crashcause.None) train.Crashreason = CauseOf(train);
        if (train.Isstop) return;
        train.Disablealldownwheels();
        train.Isstop = true;
        Invoke(nameof(Ignorelayer), 1f);
    }

    /// <summary>What threw the train off: the way it left the rails, read when the probe first misses.</summary>
    private Crashcause CauseOf(Engine train)
    {
        var rails = train.GetComponent<RailTrain>();
        if (rails == null || rails.IsOnRails) return Crashcause.Offtrack;
        return rails.LastLeave switch
        {
            RailLeave.Lateral => Crashcause.Curve,
            RailLeave.Lift => Crashcause.Crest,
            // Every trap route of a switch ends in a gap; a level without switches has no dead end to run off.
            RailLeave.DeadEnd => World.FindObjectsOfType<Changetrack>(true).Count > 0 ? Crashcause.Wrongswitch : Crashcause.Offtrack,
            _ => Crashcause.Offtrack,
        };
    }

    public void Checklevelfail()
    {
        World.Services.Log.Info("Levelfail now");
        _inRecheck = true;
        try
        {
            Checktracknow();
        }
        finally
        {
            _inRecheck = false;
        }
        if (Train is { Isstop: true } train) train.Damagecart(false, 5, train.Crashreason == Crashcause.None ? Crashcause.Offtrack : train.Crashreason);
    }

    public void Ignorelayer() => World.Physics.IgnoreLayerCollision(GameLayers.Car, GameLayers.Passenger);
}
