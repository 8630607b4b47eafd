/*
 * Turns what a car touches on the track into game events: crashes, save points, armed switches,
 * camera cues, pickups, lessons and the finish. OnTriggerEnter is the hub: an obstacle counts for
 * whichever car meets it, the other cues only for a car with Isengine set. Longer sequences are
 * chains of delayed Invoke calls, such as Checkfinish followed by Showlevelcomplete or Startagain.
 * Train state lives in Engine and HUD state in UIcontrol, and a step is skipped when its target is
 * gone. The stored IngameHelp number orders the lessons and is shared with Controlsdrag, which
 * moves it from 1 to 2 and from 9 to 10, while this class moves it from 2 to 3 and from 8 to 9.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Ride;

/// <summary>Sits on every car and receives the car's trigger and collision contacts with the track.</summary>
public class Engineref : Behaviour
{
    /// <summary>
    /// Lets this car act on track cues. With it set on several cars, each of them would act on the
    /// same trigger, so one save point or finish could count more than once.
    /// </summary>
    public bool Isengine;
    /// <summary>
    /// The link to a neighbouring car. Engine.Awake reparents it under this car and keeps its body
    /// in Alljoints, which a crash destroys.
    /// </summary>
    public GameObject? Jointobject;
    /// <summary>
    /// Parent of the seats; Engine.Awake renames its children Position1, Position2 and so on,
    /// counting on from car to car.
    /// </summary>
    public GameObject? Positions;
    public Engine? _engineref;
    public Cameras.Camfollow? _camscriptref;
    /// <summary>
    /// Coins gained through this car, 50 a pickup, so three coins make 150. The HUD gets a copy
    /// after each pickup, so the count must stay on a single car.
    /// </summary>
    public int CoinsCollected;
    public int TicketsCollected;
    /// <summary>
    /// Parent of the last finish trigger crossed. Checkfinish and Startagain run later and look up
    /// its Cartobj and Gate children by name.
    /// </summary>
    public GameObject? Finishpointparent;
    /// <summary>
    /// The camera's view, position and angles from before a station stop, written by Checkfinish
    /// and given back by Startagain.
    /// </summary>
    public int Prevcamvalue;
    public Vector3 Prevpos;
    public Vector3 Prevrot;

    /// <summary>Where the flying HUD coin rests between pickups.</summary>
    internal static readonly Vector2 MiddleCoinHome = new(0f, -145f);

    protected override void Start()
    {
        if (Engine.Obj != null) _engineref = Engine.Obj;
        if (Camfollow.Obj != null) _camscriptref = Camfollow.Obj;
    }

    /// <summary>
    /// A destroyed object is still a non-null reference, hence the second test. Unlike the Train of
    /// Controlsdrag, this one does not fall back to Engine.Obj, so it is null until Start has found
    /// a train.
    /// </summary>
    private Engine? Train => _engineref != null && !_engineref.IsDestroyed ? _engineref : null;
    private Camfollow? Cam => _camscriptref != null && !_camscriptref.IsDestroyed ? _camscriptref : null;
    private static UIcontrol? Ui => UIcontrol.Obj != null && !UIcontrol.Obj.IsDestroyed ? UIcontrol.Obj : null;
    private static Charactercontrollernew? Passengers =>
        Charactercontrollernew.obj != null && !Charactercontrollernew.obj.IsDestroyed ? Charactercontrollernew.obj : null;

    protected override void OnTriggerEnter(Collider other)
    {
        var trigger = other.GameObject;
        var parent = trigger.Transform.Parent?.GameObject;
        var train = Train;
        var store = World.Services.Storage;

        if (trigger.CompareTag("Obstacle"))
        {
            World.Services.Log.Info("Crashed now...");
            // Makes the obstacle solid: from here on it meets the cars as a collision, handled by
            // OnCollisionEnter, instead of letting them pass through.
            other.IsTrigger = false;
            var rival = parent?.GetComponent<AIengine2>();
            // Passing false takes the branch of Damagecart that destroys wheels and links instead
            // of setting off a blast. A train already crashed returns from it at once, so further
            // cars hitting the obstacle do not restart the crash. An obstacle whose parent is an
            // AIengine2 counts as a rival.
            train?.Damagecart(false, 5, rival != null ? Crashcause.Rival : Crashcause.Hazard);
            Passengers?.Allpassengerscrashed();
            // The rival is stopped as well, even when the player's train had already crashed.
            if (rival != null) rival.Isstart = false;
        }
        if (!Isengine) return;

        if (trigger.CompareTag("Savepoint"))
        {
            UIcontrol.Savepointpos = trigger.Transform.Position;
            UIcontrol.Savepointrot = trigger.Transform.EulerAngles;
            Ui?.Savepointreached();
            // Both finish counts go back to zero, the saved one and the live one, so Checkfinish
            // counts from 1 again after this point.
            UIcontrol.Leveltargetsaved = 0;
            if (Ui is { } ui) ui.Checkleveltarget = 0;
            train?.Checksavepoint();
        }
        // A wreck must not overwrite the snapshot that a restore puts the cars back to. Switching
        // the trigger off makes it work once.
        if (trigger.CompareTag("Savepointnew") && train != null && !train.Iscrashed)
        {
            trigger.SetActive(false);
            train.Checksavepoint();
        }
        if (trigger.CompareTag("Changetrack") && trigger.GetComponent<Changetrack>() != null && train != null)
        {
            // Arms the switch: Engine.Turnleft and Turnright act only on Triggerobj, and only when
            // its direction matches. The snapshot is taken straight away, before the player has
            // chosen a way, and the pending speed-based one is cancelled.
            train.Triggerobj = trigger;
            train.CancelInvoke(nameof(Engine.Setsavepointvalues));
            train.Checksavepoint();
        }
        if (trigger.CompareTag("Longview"))
        {
            Camfollow.Iscamlong = true;
            if (Cam is { } cam)
            {
                cam.Longcamview = 1;
                cam.Longcampos = trigger.Transform.Find("Campos")?.GameObject;
            }
        }
        if (trigger.CompareTag("Normalview"))
        {
            Camfollow.Iscamlong = false;
            if (Cam is { } cam) cam.Longcampos = null;
        }
        if (trigger.CompareTag("Camviewchange1")) Camcue(2);
        if (trigger.CompareTag("Camviewchange2")) Camcue(3);
        if (trigger.CompareTag("Finishpoint"))
        {
            // The train rolls on for 0.7 s before the finish is judged, so it can still crash in
            // that time, which Checkfinish tests. The trigger goes off now so that it cannot queue
            // a second check.
            Invoke(nameof(Checkfinish), 0.7f);
            Finishpointparent = parent;
            trigger.SetActive(false);
        }
        // Holds the car bases still. Engine.Movecart releases them after a short wait once the
        // lever is at 0 and the speed is below 10.
        if (trigger.Name == "Brakenow") train?.Resetcart(true);
        if (trigger.CompareTag("AIstarttrigger") && parent != null)
        {
            parent.GetComponent<AIengine2>()?.Startnow();
            parent.GetComponent<AIengine>()?.Startnow();
        }

        var help = Helplevel.Obj != null && !Helplevel.Obj.IsDestroyed ? Helplevel.Obj : null;
        // The property pattern also fails on a null help, so levels without a Helplevel skip this
        // lesson.
        if (trigger.Name == "Braketrigger" && help is { Levelnumber: 1, Helpcount: 1 })
        {
            help.Helpcount1(1);
            if (train != null)
            {
                // Movecart eases the push towards Speed times a tenth of the lever: with the lever
                // full, 100 gives a target of 10 per unit of mass.
                train.Speed = 100f;
                train.Maxspeed = 50f;
            }
        }
        if (trigger.Name == "Turntrigger" && help is { Levelnumber: 2, Helpcount: 0 })
        {
            help.Helpcount2(0);
            help.Showtutorialcollider?.SetActive(false);
        }
        // Enginespeed is what Movecart last wrote, so the sound depends on the speed at the latest
        // driven step.
        if (trigger.CompareTag("Passobject") && train != null && train.Enginespeed > 10f)
            trigger.GetComponent<AudioSource>()?.Play();
        // Pickups need the car's object to be named Base1 as well as Isengine; renaming that
        // object stops tickets and coins from being collected.
        if (trigger.CompareTag("Ticket") && GameObject.Name == "Base1") Ticketpickup(trigger);
        if (trigger.CompareTag("Coins") && GameObject.Name == "Base1") Coinpickup(trigger);

        if (trigger.CompareTag("CoinHelp") && store.GetInt(StoredKeys.IngameHelp) == 2)
        {
            // The number moves on before anything is shown, so another CoinHelp trigger finds 3
            // and does nothing. RunCoinHelp brings the clock back from slow motion.
            store.SetInt(StoredKeys.IngameHelp, 3);
            SetHelp(0, false);
            SetHelp(1, false);
            SetHelp(2, false);
            Ui?.CoinHelpBG?.SetActive(true);
            Ui?.CoinHelpText?.SetActive(true);
            World.Clock.TimeScale = 0.2f;
            Invoke(nameof(RunCoinHelp), 0.4f);
        }
        if (trigger.CompareTag("StopHelp") && store.GetInt(StoredKeys.IngameHelp) == 8)
        {
            store.SetInt(StoredKeys.IngameHelp, 9);
            // One hint at a time: a pause hint still up ends now, giving the lever back (its own timer
            // would wait on the clock this hint stops).
            Ui?.EndPauseHint();
            Ui?.StopBtn?.SetActive(true);
            SetHelp(9, true);
            SetHelp(10, true);
            SetHelp(11, true);
            // The stop button of the lever resumes the clock.
            World.Clock.TimeScale = 0f;
        }
        // The presence of the key, not its value, marks the hint as shown, so it appears once for
        // as long as the key is stored.
        if (trigger.CompareTag("ObstacleTrigger") && !store.HasKey(StoredKeys.ObstacleTrigger))
        {
            Ui?.ObstacleHelp?.SetActive(true);
            store.SetInt(StoredKeys.ObstacleTrigger, 1);
            World.Clock.TimeScale = 0f;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Isengine || !other.GameObject.CompareTag("Changetrack") || other.GameObject.GetComponent<Changetrack>() == null) return;
        // Disarms the switch on leaving its trigger; otherwise a later press would still throw a
        // switch the train has passed.
        if (Train is { } train) train.Triggerobj = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Runs for whichever car is hit, with no Isengine test, since a trailer can strike an
        // obstacle too.
        if (!collision.GameObject.CompareTag("Obstacle")) return;
        var train = Train;
        if (train == null) return;
        // The sound comes before Damagecart because that sets Iscrashed, which would fail this
        // test. Damagecart then mutes the engine, brake and wind sources but leaves Crashsound
        // playing.
        if (train.Crashsound != null && !train.Crashsound.IsPlaying && !train.Iscrashed && train.Crashsoundclip != null)
        {
            train.Crashsound.Clip = train.Crashsoundclip;
            train.Crashsound.Play();
        }
        train.Damagecart(false, 5, collision.GameObject.Transform.Parent?.GameObject.GetComponent<AIengine2>() != null ? Crashcause.Rival : Crashcause.Hazard);
        Passengers?.Allpassengerscrashed();
    }

    private void Camcue(int view)
    {
        Camfollow.Iscamlong = true;
        if (Cam is { } cam) cam.Longcamview = view;
        // A new cue restarts the 6 s. With cues at 0 s and 4 s the long view ends at 10 s; without
        // the cancel the first cue would end it at 6 s.
        CancelInvoke(nameof(Resetcam));
        Invoke(nameof(Resetcam), 6f);
    }

    // ---------------------------------------------------------------- pickups

    private void Ticketpickup(GameObject ticket)
    {
        var store = World.Services.Storage;
        var total = Wallet.Add(store, StoredKeys.TicketCount, 1);
        var ui = Ui;
        if (ui?.TicketsValue != null) ui.TicketsValue.Text = Digits(total);
        ticket.SetActive(false);
        SoundManager.instance?.PlayOneShot(SoundManager.Sounds.CHUNG);
        Flycoin(ui, ui?.TicketsValue, ui?.CornnerTicket);
        TicketsCollected += 1;
        if (ui != null) ui.TicketsCollected = TicketsCollected;
    }

    private void Coinpickup(GameObject coin)
    {
        coin.SetActive(false);
        SoundManager.instance?.PlayOneShot(SoundManager.Sounds.CHUNG);
        var ui = Ui;
        Flycoin(ui, ui?.CoinsValue, ui?.CornnerCoin);
        var store = World.Services.Storage;
        // The coin total is stored under the game manager's key when there is one, otherwise under
        // the default key.
        var key = GameManager.instance != null ? GameManager.instance.TotalCoins : StoredKeys.TotalCoins;
        var total = Wallet.Add(store, key, 50);
        if (ui?.CoinsValue != null) ui.CoinsValue.Text = Digits(total);
        CoinsCollected += 50;
        // A replay does not add to the run's recorded coins.
        if (Session.RunReplay.Playing == null) Session.RunRecorder.RunCoins += 50;
        if (ui != null) ui.CoinsCollected = CoinsCollected;
    }

    // The HUD coin flies from the middle of the screen to the total it adds to, and a corner badge pops up.
    private void Flycoin(UIcontrol? ui, UiText? value, GameObject? corner)
    {
        if (ui == null) return;
        var middle = ui.MiddleCoin;
        if (middle != null)
        {
            var image = middle.GetComponent<Image>();
            if (image != null) image.Enabled = true;
            var target = value?.Transform.Parent?.GameObject;
            // The coin starts after 0.1 s and flies for 0.4 s, so it arrives at 0.5 s, just when
            // the corner badge starts to grow. CoinCollectAnim clears both away at 1.5 s.
            if (target != null) MoveLocal(middle, LocalXY(target), 0.1f, 0.4f);
        }
        if (corner != null)
        {
            corner.SetActive(true);
            ScaleFromZero(corner, 10f, 0.5f);
        }
        Invoke(nameof(CoinCollectAnim), 1.5f);
    }

    /// <summary>
    /// Sends the coin back to its resting place with its image already off, so the return is not
    /// seen. It hides both badges because it is not told which kind of pickup queued it.
    /// </summary>
    public void CoinCollectAnim()
    {
        var ui = Ui;
        if (ui == null) return;
        if (ui.MiddleCoin is { } middle)
        {
            MoveLocal(middle, MiddleCoinHome, 0.1f, 0.1f);
            var image = middle.GetComponent<Image>();
            if (image != null) image.Enabled = false;
        }
        ui.CornnerCoin?.SetActive(false);
        ui.CornnerTicket?.SetActive(false);
    }

    // ---------------------------------------------------------------- finish line and station

    public void Checkfinish()
    {
        World.Services.Log.Info("in check finish");
        var train = Train;
        // A second finish crossed while the first has already stopped the train counts nothing.
        if (train == null || train.Isstop || train.Iscrashed) return;
        var ui = Ui;
        var cam = Cam;

        if (ui != null)
        {
            // Counts this finish and compares it with Leveltarget below. With a target of 2, the
            // first finish is a station stop and the second completes the level.
            ui.Checkleveltarget += 1;
            UIcontrol.Leveltargetsaved = ui.Checkleveltarget;
            UIcontrol.Pickpoint = ui.Checkleveltarget;
        }

        if (cam != null)
        {
            Prevcamvalue = cam.Camview;
            cam.Camview = 60;
        }
        // From the next physics step Engine stops driving the cars and raises their drag instead.
        // The flag is also what turns away another Checkfinish during the stop.
        train.Isstop = true;
        if (cam != null)
        {
            // Read before the station tweens below move the camera, or Startagain would return it
            // to the wrong place.
            Prevpos = cam.Transform.Position;
            Prevrot = cam.Transform.EulerAngles;
        }
        train.CancelInvoke(nameof(Engine.Setsavepointvalues));

        if (ui != null && ui.Leveltarget == ui.Checkleveltarget)
        {
            ui.Islevelcomplete = true;
            if (cam != null) cam.Camview = 7;
            // Level numbers start at 1 and the list at 0, so level 3 reads entry 2. A number
            // outside the list leaves Gametimer as it was.
            var level = Menupage.Levelselected - 1;
            if (level >= 0 && level < ui.Totaltimervalues.Count) Levelcomplete.Gametimer = ui.Totaltimervalues[level];
            Levelcomplete.Finishtimer = ui.Timervalue;
            ui.Stoptimer();
            ui.Horizontalset?.SetActive(false);
            ui.Verticalset?.SetActive(false);
            ui.Coins?.SetActive(false);
            ui.Ticket?.SetActive(false);
            ui.Controlset?.SetActive(false);
            ui.Timertext?.GameObject.SetActive(false);
            ui.Pausebtn?.SetActive(false);
            // A lesson still showing has nothing left to teach once the level is won.
            foreach (var hint in ui.HelpObj) hint?.SetActive(false);
            Invoke(nameof(Showlevelcomplete), 5f);
        }
        else
        {
            // The stop lasts 6 s, which leaves room for the 2 s camera move to Pickpos before
            // Startagain brings the camera back.
            Invoke(nameof(Startagain), 6f);
            Passengers?.Movepassengerstocart();
            if (cam != null)
            {
                // Running camera tweens are cancelled first so that they do not pull against the
                // two started here.
                StopCameraTweens(cam);
                if (cam.Pickpos != null)
                {
                    RotateLocal(cam.GameObject, cam.Pickpos.Transform.EulerAngles, 0f, 2f);
                    MoveLocal(cam.GameObject, cam.Pickpos.Transform.Position, 0f, 2f);
                }
            }
        }

        // Holds the car bases for both outcomes; only Startagain releases them here, so a
        // completed level keeps its train standing.
        train.Resetcart(true);
        Finishpointparent?.Transform.Find("Cartobj")?.GameObject.SetActive(false);
    }

    public void Startagain()
    {
        var train = Train;
        var cam = Cam;
        if (cam != null)
        {
            cam.Camview = Prevcamvalue;
            MoveLocal(cam.GameObject, Prevpos, 0f, 1f);
            RotateLocal(cam.GameObject, Prevrot, 0f, 1f);
        }
        if (train != null)
        {
            // Both are needed to leave: Isstop lets Engine drive again, and Resetcart frees the
            // bases held by Checkfinish.
            train.Isstop = false;
            train.Resetcart(false);
        }
        if (Finishpointparent != null)
        {
            var gate = Finishpointparent.Transform.Find("Gate");
            if (gate != null)
            {
                var col = gate.GameObject.GetComponentInChildren<Collider>(true);
                // The train is already free, but the gate starts to turn only after 2 s and takes
                // 1 s more, so its collider goes off at once to let the cars through.
                if (col != null) col.Enabled = false;
                World.Tweens.RotateLocalZ(gate.GameObject, -80f, 1f).SetDelay(2f);
            }
            Finishpointparent.Transform.Find("Cartobj")?.GameObject.SetActive(false);
        }
    }

    public void Showlevelcomplete() => Ui?.LevelComplete?.SetActive(true);

    /// <summary>
    /// Engine.Damagecart calls this on the first car of the train after a crash, except in the
    /// showcase scene. The fail set is hidden so that the two pages do not overlap.
    /// </summary>
    public void Showcontinuepage()
    {
        var ui = Ui;
        if (ui == null) return;
        Hidedriving(ui);
        ui.Levelfailset?.SetActive(false);
        ui.Continuepage?.SetActive(true);
    }

    public void Levelfailednow()
    {
        var ui = Ui;
        if (ui == null) return;
        Hidedriving(ui);
        ui.Continuepage?.SetActive(false);
        // The fail screen follows after 2 s and the ad 1.5 s after that, 3.5 s in all from this
        // call.
        Invoke(nameof(Showlevlfail), 2f);
    }

    public void Showlevlfail()
    {
        Ui?.Showlevelfailnow();
        Invoke(nameof(showAds), 1.5f);
    }

    public void showAds()
    {
        // Shows the ad first, then asks for the next one to be loaded.
        World.Services.Ads.ShowInterstitial();
        World.Services.Ads.LoadInterstitial();
    }

    public void Resetcam() => Camfollow.Iscamlong = false;

    public void Showcrashpos() => World.Clock.TimeScale = 1f;

    // ---------------------------------------------------------------- in-game lessons

    public void RunCoinHelp()
    {
        World.Clock.TimeScale = 1f;
        Ui?.CoinHelpBG?.SetActive(false);
        Ui?.CoinHelpText?.SetActive(false);
        Invoke(nameof(CameraChange), 6f);
    }

    public void CameraChange()
    {
        // A player who pressed the camera during the coin hint has begun the camera lessons already: a
        // second camera hint on a stopped clock would answer to nothing.
        if (World.Services.Storage.GetInt(StoredKeys.IngameHelp) != 3) return;
        SetHelp(3, true);
        SetHelp(4, true);
        SetHelp(5, true);
        Ui?.CameraBtn?.SetActive(true);
        Ui?.Verticalset?.SetActive(false);
        World.Clock.TimeScale = 0f;
    }

    private static void Hidedriving(UIcontrol ui)
    {
        ui.Horizontalset?.SetActive(false);
        ui.Verticalset?.SetActive(false);
        ui.Controlset?.SetActive(false);
        ui.Timertext?.GameObject.SetActive(false);
        ui.Pausebtn?.SetActive(false);
    }

    private static void SetHelp(int index, bool on)
    {
        var ui = Ui;
        // A HUD with fewer hints than the lessons use is tolerated, and so is an empty slot; the
        // calls here pass indexes from 0 to 11.
        if (ui == null || index >= ui.HelpObj.Count) return;
        ui.HelpObj[index]?.SetActive(on);
    }

    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- tweens

    // UI elements sit at their anchored position; scene objects at their local position.
    private static Vector2 LocalXY(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        if (rect != null) return rect.AnchoredPosition;
        var p = go.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Keeps the object's own depth: only X and Y come from the target.
    /// </summary>
    private void MoveLocal(GameObject go, Vector2 xy, float delay, float time) =>
        World.Tweens.MoveLocal(go, new Vector3(xy, go.Transform.LocalPosition.Z), time).SetDelay(delay);

    private void MoveLocal(GameObject go, Vector3 to, float delay, float time) =>
        World.Tweens.MoveLocal(go, to, time).SetDelay(delay);

    private void RotateLocal(GameObject go, Vector3 euler, float delay, float time) =>
        World.Tweens.RotateLocal(go, euler, time).SetDelay(delay);

    /// <summary>
    /// The end size is the scale the object has at the call, so it must not have been shrunk
    /// beforehand.
    /// </summary>
    private void ScaleFromZero(GameObject go, float speed, float delay) =>
        World.Tweens.Scale(go, go.Transform.LocalScale, 1f).SetFrom(Vector3.Zero).SetSpeed(speed).SetDelay(delay);

    private void StopCameraTweens(Camfollow cam) => World.Tweens.CancelFor(cam.GameObject);
}
