/*
 * Runs the HUD's small widgets in a headless world: the coin and ticket badge, the radar's markers
 * and the two frame rate readouts. Most tests build just the objects a widget needs inside
 * World.Build, then advance frames or game time through the host and read the widget's state. The
 * last test loads a real level to check the badge where the level HUD places it. Several tests set
 * the clock's TimeScale to zero, which stops game time while the host goes on running frames.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the game
/// keeps state in statics.
/// </summary>
[Collection("GameStatics")]
public sealed class HudWidgetTests
{
    private static (World, HeadlessHost) NewWorld()
    {
        // The statics are reset before the world exists, so nothing left by an earlier test
        // reaches the new widgets.
        RideFixture.ResetStatics();
        var world = new World();
        return (world, new HeadlessHost(world));
    }

    [Fact]
    public void The_badge_alternates_every_5_seconds_and_waits_while_the_clock_is_frozen()
    {
        var (world, host) = NewWorld();
        var badge = world.Build(() =>
        {
            var target = new GameObject(world, "Badge");
            target.AddComponent<Animator>();
            var go = new GameObject(world, "Blinker");
            var b = go.AddComponent<CoinsTicketOnOff>();
            b.Object = target;
            return b;
        });
        host.RunFrames(1);
        Assert.True(badge.OnceOn);
        // 5.1 s lies just past the first switch at 5 s, so the badge has changed once.
        host.RunUntilGameTime(5.1);
        Assert.False(badge.OnceOn);
        world.Clock.TimeScale = 0f;
        // Ten seconds of real time would hold two switches if the badge counted them, so one check
        // alone could miss the error; the next run, to about 10.2 s of game time, must give
        // exactly one more.
        host.RunSeconds(10f);
        Assert.False(badge.OnceOn);
        world.Clock.TimeScale = 1f;
        host.RunSeconds(5.1f);
        Assert.True(badge.OnceOn);
    }

    /// <summary>
    /// The limit is exclusive: at 670 the target still has its radar marker, at 671 the two markers
    /// swap layers. Both exist in either case, and the layer decides which one shows.
    /// </summary>
    [Theory]
    [InlineData(670f, false)]
    [InlineData(671f, true)]
    public void A_target_beyond_670_shows_only_its_border_marker(float distance, bool far)
    {
        var (world, host) = NewWorld();
        var radar = world.Build(() =>
        {
            var target = new GameObject(world, "Medal") { Tag = "Medal" };
            target.Transform.Position = new Vector3(distance, 0, 0);
            var go = new GameObject(world, "Radar");
            go.Transform.Position = new Vector3(0, Radar.MarkerHeight, 0);
            var r = go.AddComponent<Radar>();
            r.Starmarker = new Prefab("Star", w => new GameObject(w, "Star"));
            return r;
        });
        host.RunFrames(2);
        Assert.Equal(far ? GameLayers.Invisible : GameLayers.Radar, radar.radarObjects[0]!.Layer);
        Assert.Equal(far ? GameLayers.Radar : GameLayers.Invisible, radar.borderObjects[0]!.Layer);
    }

    [Fact]
    public void Gone_targets_next_to_each_other_are_all_dropped_in_one_pass()
    {
        var (world, host) = NewWorld();
        var radar = world.Build(() =>
        {
            for (var i = 0; i < 4; i++) new GameObject(world, "Medal" + i) { Tag = "Medal" }.Transform.Position = new Vector3(i * 10, 0, 0);
            var r = new GameObject(world, "Radar").AddComponent<Radar>();
            r.Starmarker = new Prefab("Star", w => new GameObject(w, "Star"));
            return r;
        });
        host.RunFrames(1);
        Assert.Equal(4, radar.radarObjects.Count);
        // The two destroyed markers are neighbours because a forward pass that removes index 1 and
        // steps on to index 2 would skip the one that moved down. The border list must shrink with
        // the radar list, from 4 to 2, to keep the pairs together.
        radar.radarObjects[1]!.Destroy();
        radar.radarObjects[2]!.Destroy();
        host.RunFrames(2);
        Assert.Equal(2, radar.radarObjects.Count);
        Assert.Equal(2, radar.borderObjects.Count);
        Assert.All(radar.radarObjects, m => Assert.False(m!.IsDestroyed));
    }

    [Fact]
    public void A_frame_of_no_length_leaves_both_frame_rate_readouts_finite()
    {
        var (world, host) = NewWorld();
        var (display, hud) = world.Build(() =>
        {
            var go = new GameObject(world, "Widgets");
            var h = go.AddComponent<FPSHUD>();
            h.fpsText = new GameObject(world, "Text").AddComponent<UiText>();
            return (go.AddComponent<FPSDisplay>(), h);
        });
        host.RunFrames(40);
        // A zero frame time invites a division by zero. Both readouts carry values from frame to
        // frame, so an infinity or NaN taken in here would still show after the five normal frames
        // that follow.
        host.FrameTime = 0f;
        host.RunFrames(5);
        host.FrameTime = 1f / 60f;
        host.RunFrames(5);
        Assert.True(float.IsFinite(display.deltaTime) && display.deltaTime > 0f);
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", display.Text);
        Assert.True(float.IsFinite(hud.accum));
        Assert.Matches(@"^\d+\.\d\d FPS$", hud.fpsText!.Text);
    }

    [Fact]
    public void Frozen_frames_count_as_nothing_in_the_frame_rate_average()
    {
        var (world, host) = NewWorld();
        var hud = world.Build(() =>
        {
            var h = new GameObject(world, "Widgets").AddComponent<FPSHUD>();
            h.fpsText = new GameObject(world, "Text").AddComponent<UiText>();
            return h;
        });
        host.RunFrames(60);
        world.Clock.TimeScale = 0f;
        host.RunFrames(60);
        Assert.Equal("30.00 FPS", hud.fpsText!.Text);
    }

    [Fact]
    public void The_level_hud_shows_the_pickup_badge_a_coin_then_a_ticket_every_5_s_while_the_clock_runs()
    {
        var run = new Coaster.Game.Tests.Content.LevelRun(1, 2);
        // With the pilot off nobody drives the ride while the badge is being watched.
        run.Pilot.Enabled = false;
        var badge = run.World.FindObjectOfType<CoinsTicketOnOff>()!;
        Assert.Equal("LevelHud", badge.Transform.Root.GameObject.Name);
        bool Shows(string picture) => badge.Transform.Find(picture)!.GameObject.ActiveInHierarchy;
        run.Host.RunUntilGameTime(1);
        Assert.True(Shows("Coin"));
        Assert.False(Shows("Ticket"));
        // The checks at 1, 6 and 11 s fall one second into successive 5 s periods: coin, ticket,
        // coin. The 6 s freeze is longer than a period, so a badge running on real time would
        // switch during it.
        run.Host.RunUntilGameTime(6);
        Assert.True(Shows("Ticket"));
        Assert.False(Shows("Coin"));
        run.World.Clock.TimeScale = 0f;
        run.Host.RunSeconds(6f);
        Assert.True(Shows("Ticket"));
        run.World.Clock.TimeScale = 1f;
        run.Host.RunUntilGameTime(11);
        Assert.True(Shows("Coin"));
    }
}
