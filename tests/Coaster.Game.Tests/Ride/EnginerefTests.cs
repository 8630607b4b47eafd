/*
 * Checks how the train reacts when its cars touch things on the track. Most tests call Level for a
 * camera, a controller and a train, place a trigger at a car's position and step the world, so
 * that the contact reaches Engineref through physics; a few call an Engineref method directly.
 * Results are read from the train, the camera view, the controller's screens and counters and the
 * stored totals. Reactions that take time, such as the coin's flight or the stop at a station, are
 * checked just before and just after they are due.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// Shares the collection with the other tests that touch game statics. This class writes
/// UIcontrol.Leveltargetsaved and Menupage.Levelselected, which would leak into tests running at
/// the same time.
/// </summary>
[Collection("GameStatics")]
public sealed class EnginerefTests
{
    private readonly RideFixture _f = new();

    /// <summary>
    /// The camera starts in view 2, so a test can recognise both a change of view and the return to
    /// it. One step has already run when the tuple is handed back, so triggers placed afterwards
    /// meet a train that is up and running.
    /// </summary>
    private (Engine Train, Camfollow Cam, UIcontrol Ui) Level(int cars = 2, int engineCar = 0)
    {
        var cam = _f.AddCamera(view: 2);
        var ui = _f.AddController();
        var train = _f.BuildTrain(cars, engineCar: engineCar);
        _f.Steps(1);
        return (train, cam, ui);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_obstacle_crashes_the_train_whichever_car_touches_it(int car)
    {
        var (train, cam, ui) = Level(cars: 3);
        // The trigger is placed right on the car, so the overlap is there for the very next step
        // to report.
        var rock = _f.Trigger("Rock", "Obstacle", _f.Cars[car].Transform.Position);

        _f.Steps(1);

        Assert.True(train.Iscrashed);
        Assert.Contains("Crashed now...", _f.LogLines);
        // The crash turns the obstacle's trigger into a solid collider, so bodies can hit it from
        // then on instead of passing through.
        Assert.False(rock.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(5, cam.Camview);
        Assert.True(ui.Continuepage!.ActiveSelf);
        Assert.False(ui.Horizontalset!.ActiveSelf);
    }

    /// <summary>
    /// The pickup is placed on the car given as engineCar, and only index 0 is paid. For the unpaid
    /// rows the pickup must stay on the track and the totals must not move.
    /// </summary>
    [Theory]
    [InlineData(0, "Coins", true)]
    [InlineData(1, "Coins", false)]
    [InlineData(0, "Ticket", true)]
    [InlineData(1, "Ticket", false)]
    public void Pickups_are_paid_only_to_the_lead_car(int engineCar, string tag, bool paid)
    {
        var (_, _, ui) = Level(cars: 2, engineCar: engineCar);
        var store = _f.World.Services.Storage;
        // Known totals are stored first, so the payment shows as a difference: a coin pickup takes
        // 1000 to 1050 and a ticket takes 4 to 5.
        store.SetInt(StoredKeys.TotalCoins, 1000);
        store.SetInt(StoredKeys.TicketCount, 4);
        var pickup = _f.Trigger("Pickup", tag, _f.Cars[engineCar].Transform.Position);

        _f.Steps(1);

        Assert.Equal(!paid, pickup.ActiveSelf);
        var coins = tag == "Coins" && paid;
        var tickets = tag == "Ticket" && paid;
        Assert.Equal(coins ? 1050 : 1000, store.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(tickets ? 5 : 4, store.GetInt(StoredKeys.TicketCount));
        // The controller counts the ride's own gains from zero, apart from the stored totals: 50
        // coins or 1 ticket.
        Assert.Equal(coins ? 50 : 0, ui.CoinsCollected);
        Assert.Equal(tickets ? 1 : 0, ui.TicketsCollected);
        if (coins) Assert.Equal("1050", ui.CoinsValue!.Text);
        if (tickets) Assert.Equal("5", ui.TicketsValue!.Text);
        Assert.Equal(paid, (tag == "Coins" ? ui.CornnerCoin : ui.CornnerTicket)!.ActiveSelf);
    }

    [Fact]
    public void Coin_flies_to_its_total_and_back_home()
    {
        Level();
        var ui = _f.Ui!;
        var middle = ui.MiddleCoin!.GetComponent<Coaster.Runtime.Ui.RectTransform>()!;
        _f.Trigger("Coin", "Coins", _f.Cars[0].Transform.Position);

        // At 0.6 s the coin has reached the total and is still drawn. By 1.8 s it is back at
        // MiddleCoinHome, ready for the next pickup, and the corner icon is off.
        _f.Run(0.6f);
        Assert.Equal(new Vector2(500, 300), middle.AnchoredPosition);
        Assert.True(ui.MiddleCoin.GetComponent<Coaster.Runtime.Ui.Image>()!.Enabled);

        _f.Run(1.2f);
        Assert.Equal(Engineref.MiddleCoinHome, middle.AnchoredPosition);
        Assert.False(ui.CornnerCoin!.ActiveSelf);
    }

    [Fact]
    public void Checkfinish_counts_nothing_for_a_stopped_or_crashed_train()
    {
        var (train, _, ui) = Level();
        var car = _f.Cars[0].GetComponent<Engineref>()!;
        train.Isstop = true;
        car.Checkfinish();
        Assert.Equal(0, ui.Checkleveltarget);

        train.Isstop = false;
        train.Damagecart(false, 5);
        // A crash sets Isstop too. Clearing it again leaves Iscrashed as the only reason for the
        // ride not to count.
        train.Isstop = false;
        car.Checkfinish();
        Assert.Equal(0, ui.Checkleveltarget);
    }

    [Fact]
    public void Two_finish_triggers_within_a_moment_count_one_ride()
    {
        var (_, _, ui) = Level();
        // With a target of three rides, the first finish cannot complete the level and hide a
        // second count.
        ui.Leveltarget = 3;
        var at = _f.Cars[0].Transform.Position;
        _f.Trigger("Finish", "Finishpoint", at);
        // The second trigger appears ten steps after the first. The two-second run that follows is
        // longer than the 0.75 s after which the three-ride test already sees its count, so a
        // separate second count would show up.
        _f.Steps(10);
        _f.Trigger("Finish2", "Finishpoint", at);

        _f.Run(2f);

        Assert.Equal(1, ui.Checkleveltarget);
    }

    [Fact]
    public void Third_finish_completes_a_level_of_three_rides()
    {
        var (train, cam, ui) = Level();
        ui.Leveltarget = 3;
        ui.Timervalue = 42f;
        ui.Totaltimervalues = [100f, 200f];
        // The level number starts at 1 and the time list at 0, so level 2 reads the second entry
        // and Gametimer becomes 200.
        Menupage.Levelselected = 2;
        // The gate, the cart and the finish trigger share one parent. Engineref keeps the parent
        // of the finish it touched in Finishpointparent, and the cart and gate that change below
        // are children of that same station.
        var station = new GameObject(_f.World, "Station");
        var gate = new GameObject(_f.World, "Gate", station.Transform);
        var gateCollider = gate.AddComponent<BoxCollider>();
        gate.Transform.Position = new Vector3(20, 0, 0);
        var cart = new GameObject(_f.World, "Cartobj", station.Transform);
        var finish = _f.Trigger("Finish", "Finishpoint", _f.Cars[0].Transform.Position, parent: station.Transform);
        var lead = _f.Cars[0].GetComponent<Engineref>()!;

        for (var ride = 1; ride <= 2; ride++)
        {
            // Touching the finish switches it off, so it has to be switched on again before each
            // ride.
            finish.SetActive(true);
            _f.Steps(1);
            Assert.False(finish.ActiveSelf);
            _f.Run(0.75f);
            Assert.Equal(ride, ui.Checkleveltarget);
            Assert.Equal(ride, UIcontrol.Leveltargetsaved);
            Assert.Equal(ride, UIcontrol.Pickpoint);
            Assert.True(train.Isstop);
            Assert.True(_f.Body(0).IsKinematic);
            Assert.Equal(60, cam.Camview);
            Assert.False(cart.ActiveSelf);
            Assert.Same(station, lead.Finishpointparent);

            // The stop ends between these two runs: 5.9 s after the count was checked the train
            // still stands, and 0.2 s later it is free, with the camera back in view 2 and the
            // gate's collider off.
            _f.Run(5.9f);
            Assert.True(train.Isstop);
            _f.Run(0.2f);
            Assert.False(train.Isstop);
            Assert.False(_f.Body(0).IsKinematic);
            Assert.Equal(2, cam.Camview);
            Assert.False(gateCollider.Enabled);
            _f.Run(3.1f);
            // Wrap360 turns -80 into 280, and taking off 360 gives -80 again. The same value is
            // expected after the second ride, so the gate turns to a fixed angle; adding another
            // -80 would give -160.
            Assert.Equal(-80f, MathUtil.Wrap360(gate.Transform.LocalEulerAngles.Z) - 360f, 1);
        }

        finish.SetActive(true);
        _f.Run(0.75f);
        Assert.Equal(3, ui.Checkleveltarget);
        Assert.True(ui.Islevelcomplete);
        Assert.Equal(7, cam.Camview);
        Assert.Equal(200f, Levelcomplete.Gametimer);
        Assert.Equal(42f, Levelcomplete.Finishtimer);
        Assert.False(ui.Verticalset!.ActiveSelf);
        Assert.False(ui.Coins!.ActiveSelf);
        Assert.False(ui.LevelComplete!.ActiveSelf);

        // The level-complete screen is still off right after the third count and must be on five
        // seconds later. Startagain is not pending this time, so the train stays stopped.
        _f.Run(5f);
        Assert.True(ui.LevelComplete.ActiveSelf);
        Assert.True(train.Isstop);
        Assert.False(lead.IsInvoking(nameof(Engineref.Startagain)));
    }

    [Fact]
    public void Savepoint_resets_the_ride_count_and_snapshots_the_train()
    {
        var (_, _, ui) = Level();
        // Both the controller's count and its static copy start at 2, so the reset to 0 can be
        // seen in each.
        ui.Checkleveltarget = 2;
        UIcontrol.Leveltargetsaved = 2;
        var save = _f.Trigger("Save", "Savepoint", _f.Cars[0].Transform.Position + new Vector3(0, 0.5f, 0));

        _f.Steps(1);

        Assert.Equal(0, ui.Checkleveltarget);
        Assert.Equal(0, UIcontrol.Leveltargetsaved);
        Assert.Equal(2, Engine.count);
        // The snapshot clears the controller's marker again.
        Assert.Equal(Vector3.Zero, UIcontrol.Savepointpos);
        // Unlike a finish or a paid pickup, a savepoint stays switched on after it has been
        // touched.
        Assert.True(save.ActiveSelf);
    }

    [Fact]
    public void Entering_a_switch_arms_it_and_leaving_disarms_it()
    {
        var (train, _, _) = Level();
        var sw = _f.Trigger("Switch", "Changetrack", _f.Cars[0].Transform.Position);
        sw.AddComponent<Changetrack>();
        // A snapshot is put on the timer five seconds ahead. Entering the switch must cancel it,
        // and the raised count shows that a snapshot was taken on entry instead.
        train.Invoke(nameof(Engine.Setsavepointvalues), 5f);

        _f.Steps(1);
        Assert.Same(sw, train.Triggerobj);
        Assert.False(train.IsInvoking(nameof(Engine.Setsavepointvalues)));
        Assert.True(Engine.count > 0);

        sw.Transform.Position = new Vector3(100, 0, 0);
        _f.Steps(2);
        Assert.Null(train.Triggerobj);
    }

    [Fact]
    public void A_second_camera_cue_restarts_the_six_second_timer()
    {
        var (_, cam, _) = Level();
        var at = _f.Cars[0].Transform.Position;
        _f.Trigger("Cue1", "Camviewchange1", at);
        _f.Steps(1);
        Assert.True(Camfollow.Iscamlong);
        Assert.Equal(2, cam.Longcamview);

        _f.Run(4f);
        _f.Trigger("Cue2", "Camviewchange2", at);
        _f.Steps(1);
        Assert.Equal(3, cam.Longcamview);

        // Eight seconds after the first cue the long view would have ended if its timer were still
        // running. It ends about six seconds after the second cue instead: 4 s plus 2.1 s.
        _f.Run(4f);
        Assert.True(Camfollow.Iscamlong);
        _f.Run(2.1f);
        Assert.False(Camfollow.Iscamlong);
    }

    [Fact]
    public void Brake_trigger_holds_the_train_where_it_is()
    {
        var (train, _, _) = Level();
        _f.Release();
        // The object carries no special tag, so the brake is recognised by its name.
        _f.Trigger("Brakenow", "Untagged", _f.Cars[0].Transform.Position);

        _f.Steps(1);

        Assert.All(train.AllBases, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void Obstacle_hint_shows_once_per_installation()
    {
        Level();
        var ui = _f.Ui!;
        ui.ObstacleHelp = new GameObject(_f.World, "ObstacleHelp");
        ui.ObstacleHelp.SetActive(false);
        var hint = _f.Trigger("Hint", "ObstacleTrigger", _f.Cars[0].Transform.Position);

        _f.Steps(1);
        Assert.True(ui.ObstacleHelp.ActiveSelf);
        Assert.Equal(0f, _f.World.Clock.TimeScale);
        Assert.Equal(1, _f.World.Services.Storage.GetInt(StoredKeys.ObstacleTrigger));

        // This stands for the player closing the hint: the panel goes off and the clock, which the
        // hint had stopped, runs again.
        ui.ObstacleHelp.SetActive(false);
        _f.World.Clock.TimeScale = 1f;
        // The trigger is moved away and back so that the car enters it a second time. The flag of
        // 1 in storage must then keep the panel hidden and the clock running.
        hint.Transform.Position = new Vector3(100, 0, 0);
        _f.Steps(2);
        hint.Transform.Position = _f.Cars[0].Transform.Position;
        _f.Steps(2);
        Assert.False(ui.ObstacleHelp.ActiveSelf);
        Assert.Equal(1f, _f.World.Clock.TimeScale);
    }

    [Fact]
    public void Time_up_hides_the_driving_hud_and_shows_the_fail_screen_and_an_interstitial()
    {
        Level();
        var ui = _f.Ui!;
        // The continue page is switched on first, so that hiding it is a visible effect of the
        // call.
        ui.Continuepage!.SetActive(true);
        var lead = _f.Cars[0].GetComponent<Engineref>()!;
        var ads = (Coaster.Runtime.Services.LocalAdvertising)_f.World.Services.Ads;

        lead.Levelfailednow();

        Assert.False(ui.Continuepage.ActiveSelf);
        Assert.False(ui.Pausebtn!.ActiveSelf);
        // The interstitial is reached in stages: after 2.1 s showAds is only scheduled, and within
        // the next 1.5 s it has run, with one ad shown and one load requested.
        _f.Run(2.1f);
        Assert.True(lead.IsInvoking(nameof(Engineref.showAds)));
        _f.Run(1.5f);
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Equal(1, ads.InterstitialLoads);
    }
}
