using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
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

    /// <summary>Runs until the level is complete, the train has crashed, or the game clock passes <paramref name="seconds"/>.</summary>
    private void Drive(double seconds) => _rig.RunToEnd(seconds);

    // The careful driver, the full lever and each switch left alone on every level are asked by the
    // level sweep (LevelSweepTests), in helper processes; what is left here is what only a built level shows.

    public static TheoryData<int, int> BrakingTutorials() => LevelFiles.Where(level => level.Tutorial == 1);

    [Theory]
    [MemberData(nameof(BrakingTutorials))]
    public void A_full_lever_on_the_braking_tutorial_answers_the_first_lesson_and_leaves_the_rails_before_the_brake_stretch(int theme, int level)
    {
        Load(theme, level);
        Pilot.Policy = _ => 1f;
        Drive(200);

        // The braking tutorial's danger is the pair of bends at the top of its lift, before the brake
        // stretch: a flat-out driver answers the accelerate lesson and leaves the rails there, never
        // reaching the brake lesson.
        var data = LevelCatalog.Load(theme, level)!;
        Assert.Equal(1, Helplevel.Obj!.Helpcount);
        var brakeAt = data.Items.First(i => i.Kind == "Braketrigger").At;
        Assert.True(Rails.Distance < brakeAt, $"off at {Rails.Distance:0}, past the brake stretch at {brakeAt:0}");
        Assert.True(Engine.Obj!.Iscrashed);
        Assert.False(UIcontrol.Obj!.Islevelcomplete);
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
