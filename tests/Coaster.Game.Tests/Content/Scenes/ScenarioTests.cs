using Coaster.Game.Classic;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;

namespace Coaster.Game.Tests.Content.Scenes;

/// <summary>The built levels driven headless by a scripted lever, start to finish.</summary>
[Collection("GameStatics")]
public sealed class ScenarioTests : IDisposable
{
    private LevelRig _rig = null!;

    public void Dispose() => _rig?.Dispose();

    private Autopilot Pilot => _rig.Pilot!;
    private RailTrain Rails => _rig.Rails;

    private void Load(int theme, int level) => _rig = LevelRig.Headless(theme, level);

    /// <summary>Runs until the level is complete, the train has crashed, or the game clock passes the limit.</summary>
    private void Drive(double seconds) => _rig.RunToEnd(seconds);

    [Theory]
    [MemberData(nameof(LevelFiles.Every), MemberType = typeof(LevelFiles))]
    public void A_careful_driver_completes_the_level_within_its_time_limit(int theme, int level)
    {
        Load(theme, level);
        var limit = UIcontrol.Obj!.Totaltimervalues[Menupage.Levelselected - 1];
        Drive(limit + 20);

        var ui = UIcontrol.Obj!;
        Assert.False(Engine.Obj!.Iscrashed, $"crashed at {Rails.Distance:0}");
        Assert.True(ui.Islevelcomplete, $"{ui.Checkleveltarget} of {ui.Leveltarget} rides in time");
        Assert.Equal(LevelCatalog.Leveltargets(theme)[level - 1], ui.Checkleveltarget);
        // Slack for a slower driver: the share of the limit a careful run may take grows through the worlds.
        var share = LevelCheck.MaxCarefulShare(theme, level);
        Assert.True(limit - ui.Timervalue <= share * limit, $"{ui.Timervalue} s of {limit} left, more than {share:P0} taken");
        if (LevelCatalog.Load(theme, level)!.Switches.Count > 0) Assert.True(Pilot.SwitchesThrown >= 1);
    }

    [Theory]
    [MemberData(nameof(LevelFiles.Every), MemberType = typeof(LevelFiles))]
    public void Full_lever_throws_the_train_off_at_the_designed_danger(int theme, int level)
    {
        Load(theme, level);
        Pilot.Policy = _ => 1f;
        Drive(200);

        var data = LevelCatalog.Load(theme, level)!;
        if (data.Tutorial == 1)
        {
            // The braking tutorial's danger is the pair of bends at the top of its lift, before the brake
            // stretch: a flat-out driver answers the accelerate lesson and leaves the rails there, never
            // reaching the brake lesson.
            Assert.Equal(1, Coaster.Game.Session.Helplevel.Obj!.Helpcount);
            var brakeAt = data.Items.First(i => i.Kind == "Braketrigger").At;
            Assert.True(Rails.Distance < brakeAt, $"off at {Rails.Distance:0}, past the brake stretch at {brakeAt:0}");
        }
        Assert.True(Engine.Obj!.Iscrashed);
        Assert.False(UIcontrol.Obj!.Islevelcomplete);
    }

    [Theory]
    [MemberData(nameof(LevelFiles.WithSwitches), MemberType = typeof(LevelFiles))]
    public void Leaving_the_switch_alone_runs_the_train_off_the_end_of_the_spur(int theme, int level)
    {
        Load(theme, level);
        Pilot.TakeSwitches = false;
        Drive(200);

        Assert.True(Engine.Obj!.Iscrashed);
        Assert.Equal(0, UIcontrol.Obj!.Checkleveltarget);
    }

    [Theory]
    [InlineData(1, 1, 60f)]
    [InlineData(1, 3, 110f)]
    public void Letting_go_of_the_lever_on_a_climb_stalls_the_train_without_a_crash(int theme, int level, float climbAt)
    {
        Load(theme, level);
        var letGo = false;
        Pilot.Policy = p => (letGo |= p.Rails is { IsOnRails: true } r && r.Distance >= climbAt) ? 0f : Autopilot.Hold(p.Speed, 11f);
        _rig.Host.RunUntil(() => Rails.Distance >= climbAt, 100_000);
        var start = _rig.World.Clock.Time;
        _rig.Host.RunUntilGameTime(start + 20);

        Assert.True(Rails.IsOnRails);
        Assert.False(Engine.Obj!.Iscrashed);
        // Stalled: it crawls back down the lift at most, held by the drag of the released lever.
        Assert.InRange(MathF.Abs(Rails.Speed), 0f, 1.5f);
        Assert.InRange(Rails.Distance, 0f, climbAt + 40f);
    }
}
