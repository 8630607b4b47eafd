/*
 * Rides real levels to a chosen ending and reads the reason off the screens. Ride goes through the
 * catalogue, skips levels that cannot give the cause, sets the pilot up to provoke it and returns
 * the first run that ended that way. The tests then keep stepping that run's host until the
 * continue offer or fail screen opens, and compare its text with the text table.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.Content;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.LevelEnd;

/// <summary>
/// Why the ride ended, in real levels: each way of crashing (and the time running out) is named on the continue
/// offer and then on the fail screen, in the player's language.
/// </summary>
[Collection("GameStatics")]
public sealed class CrashCauseTests
{
    public static TheoryData<Crashcause> Causes() =>
        [Crashcause.Curve, Crashcause.Crest, Crashcause.Wrongswitch, Crashcause.Hazard, Crashcause.Rival, Crashcause.Timeup];

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_crash_and_fail_screens_say_why_the_ride_ended(Crashcause cause)
    {
        var run = Ride(cause);
        var ui = UIcontrol.Obj!;
        var expected = TextTable.Shared(run.World.Services.Log).Get(Languages.English, Crashcausetexts.KeyOf(cause)!);

        // Running out of time goes straight to the fail screen. A crash offers a continue first,
        // which must be given up before the fail screen opens.
        if (cause != Crashcause.Timeup)
        {
            // The limit of 1000 makes a page that never opens fail with its message instead of
            // waiting forever.
            Assert.True(run.Host.RunUntil(() => ui.Continuepage!.ActiveSelf, 20 * 50), "no continue offer");
            Assert.Equal(cause, Engine.Obj!.Crashreason);
            Assert.Equal(expected, ui.Continuepage!.GetComponent<Continuepage>()!.Causetext!.Text);
            LevelEndFixture.Click(ui.Continuepage, "GiveupBtn");
        }
        Assert.True(run.Host.RunUntil(() => ui.Levelfailset!.ActiveSelf, 20 * 50), "no fail screen");
        Assert.Equal(expected, ui.Levelfailset!.GetComponent<LevelFailScript>()!.levelFailedText!.Text);
    }

    [Fact]
    public void The_cause_is_written_in_the_players_language()
    {
        var run = Ride(Crashcause.Timeup, language: Languages.FromStored(3));
        var ui = UIcontrol.Obj!;
        Assert.True(run.Host.RunUntil(() => ui.Levelfailset!.ActiveSelf, 20 * 50));
        var shown = ui.Levelfailset!.GetComponent<LevelFailScript>()!.levelFailedText!.Text;
        var table = TextTable.Shared(run.World.Services.Log);
        Assert.Equal(table.Get(Languages.FromStored(3), "CauseTimeup"), shown);
        // Without this, a text that fell back to English in both places would pass the check
        // above.
        Assert.NotEqual(table.Get(Languages.English, "CauseTimeup"), shown);
    }

    /// <summary>A level ridden until it ends the way asked for, from the level catalogue.</summary>
    private static LevelRun Ride(Crashcause cause, int? language = null)
    {
        foreach (var (world, number) in LevelCatalog.Available())
        {
            var level = LevelCatalog.Load(world, number)!;
            // The "or" joins the two patterns, so tutorial levels are skipped for Hazard and
            // Timeup alike and stay open to the other causes.
            if (level.Tutorial != 0 && cause is Crashcause.Hazard or Crashcause.Timeup) continue;
            if (cause == Crashcause.Wrongswitch && level.Switches.Count == 0) continue;
            if (cause == Crashcause.Rival && level.Rivals.Count == 0) continue;
            var run = new LevelRun(world, number);
            // The storage belongs to the run's world, so the language can be written only once the
            // run exists, and before any end screen is shown.
            if (language is { } l)
            {
                run.World.Services.Storage.SetInt(Langauge.QualityKey, 1);
                run.World.Services.Storage.SetInt(Langauge.LangaugeKey, l);
            }
            var ui = UIcontrol.Obj!;
            switch (cause)
            {
                // Full lever all the way. Whether a curve or a crest throws the train first
                // depends on the level, so the check after the run decides.
                case Crashcause.Curve or Crashcause.Crest:
                    run.Pilot.Policy = _ => 1f;
                    break;
                case Crashcause.Wrongswitch:
                    run.Pilot.TakeSwitches = false;
                    break;
                case Crashcause.Rival:
                    // Holds the target speed from speed alone, so the pilot takes no notice of a
                    // rival warning.
                    run.Pilot.Policy = p => Autopilot.Hold(p.Speed, p.TargetSpeed);
                    break;
                case Crashcause.Hazard:
                    // An obstacle standing over the rails 25 m ahead of the waiting train.
                    run.Host.RunFrames(2);
                    var lead = run.Rails.CarBody(0).Transform;
                    var block = new GameObject(run.World, "Block") { Tag = "Obstacle" };
                    block.Transform.SetPositionAndRotation(lead.Position + lead.Forward * 25f, lead.Rotation);
                    var box = block.AddComponent<BoxCollider>();
                    box.Size = new Vector3(4, 4, 1);
                    box.IsTrigger = true;
                    break;
                case Crashcause.Timeup:
                    // Waits past the opening hold and until the driving controls are up, then cuts
                    // the clock to 3 s. The run is returned unfinished; the caller's wait for the
                    // fail screen plays out the rest.
                    run.Host.RunUntil(() => run.World.Clock.Time > 8 && ui.Verticalset!.ActiveInHierarchy, 20 * 50);
                    ui.Timervalue = 3f;
                    return run;
            }
            run.Run();
            // A level that ended in some other way is dropped and the next one tried. Engine.Obj
            // is read after the ride, so it is this run's train.
            if (Engine.Obj!.Iscrashed && Engine.Obj.Crashreason == cause) return run;
        }
        // Reached only when the whole catalogue gave no match, so a cause that can no longer
        // happen fails its test loudly.
        throw new InvalidOperationException($"no level ends with {cause}");
    }
}
