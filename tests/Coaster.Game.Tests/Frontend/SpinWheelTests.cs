/*
 * Covers the prize wheel from the draw to the payment, with the free spin and an interrupted turn.
 * OpenWheel brings up the menu and its wheel page; the tests then press DoSpin and move game time
 * past the end of the turn. The segment is drawn at the press and stored under PendingKey, while
 * the prize is paid when the wheel stops or, after a quit, on the next start. SpinDone says
 * whether a spin is left, with "no" meaning that one is. Two tests build a wheel without the
 * menu's help.
 */
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class SpinWheelTests
{
    /// <summary>
    /// The seed fixes the draw, so a failing case can be repeated. It is ignored when a rig is
    /// handed in, because that rig already has its own.
    /// </summary>
    private static (FrontEndRig Rig, SpinWheel Wheel) OpenWheel(int seed = 7, FrontEndRig? rig = null)
    {
        rig ??= new FrontEndRig(seed: seed);
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("Menu");
        Assert.True(rig.Press("Spin And Earn Coins"));
        // One frame passes after the page opens, so the wheel is live before a test looks for it.
        rig.Host.Frame();
        return (rig, rig.Find<SpinWheel>());
    }

    /// <summary>
    /// The C# remainder keeps the sign of its left side, so 360 is added before the second one. An
    /// angle of -30 becomes 330, and 390 becomes 30.
    /// </summary>
    private static float Angle(SpinWheel w) => ((w.Face!.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f;

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 12));

    /// <summary>
    /// Twelve seeds give a spread of segments. For each the same path is followed: nothing is paid
    /// during the turn, the prize comes at the stop, and opening the menu again adds nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_draw_stops_on_the_drawn_segment_and_pays_its_prize_once(int seed)
    {
        var (rig, wheel) = OpenWheel(seed);
        var (coins, tickets) = (rig.Coins, rig.Tickets);
        Assert.True(rig.Press("DoSpin"));
        var segment = wheel.itemNumber;
        Assert.True(wheel.spinning);
        Assert.DoesNotContain(segment, new[] { 2, 5, 8, 11 });
        // The drawn segment is stored before the wheel has moved far, which is what lets a later
        // start pay a turn that was cut short.
        Assert.Equal(segment, rig.Store.GetInt(SpinWheel.PendingKey));
        Assert.Equal("yes", rig.Store.GetString(StoredKeys.SpinDone));

        // A turn lasts randomTime times 3 seconds. The first look is 0.5 s before the end and the
        // second, 0.6 s later, is 0.1 s after it.
        rig.Seconds(wheel.randomTime * 3f - 0.5f);
        Assert.True(wheel.spinning);
        Assert.Equal((coins, tickets), (rig.Coins, rig.Tickets));
        rig.Seconds(0.6f);
        Assert.False(wheel.spinning);
        // Twelve segments of 30 degrees each: segment 4 must rest at 120.
        var expected = 30f * segment % 360f;
        Assert.InRange(Math.Abs(Angle(wheel) - expected), 0f, 0.01f);

        var (c, t, spin) = SpinWheel.PrizeOf(segment);
        Assert.Equal(coins + c, rig.Coins);
        Assert.Equal(tickets + t, rig.Tickets);
        Assert.Equal(spin ? "no" : "yes", rig.Store.GetString(StoredKeys.SpinDone));
        // -1 means that no prize is waiting. If the old segment stayed here, the next start would
        // pay it again.
        Assert.Equal(-1, rig.Store.GetInt(SpinWheel.PendingKey));
        Assert.True(wheel.WinText!.GameObject.ActiveSelf);
        Assert.Equal(rig.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Find<MenuRollerCoasterUiZeltro>().CoinsValue!.Text);
        // Whole turns plus the segment: a tick for every border that passed the pointer.
        Assert.InRange(TikPointSpinVol.instance!.Ticks, wheel.randomTime * 12 + segment - 1, wheel.randomTime * 12 + segment + 1);

        // The win message goes away about 4 s after the stop. The menu is then reopened to show
        // that no pending prize is left to pay.
        rig.Seconds(4.1f);
        Assert.False(wheel.WinText.GameObject.ActiveSelf);
        rig.Open("Menu");
        Assert.Equal((coins + c, tickets + t), (rig.Coins, rig.Tickets));
    }

    [Fact]
    public void Quitting_mid_turn_pays_the_drawn_prize_once_on_the_next_start()
    {
        var (rig, wheel) = OpenWheel(3);
        rig.Press("DoSpin");
        var segment = wheel.itemNumber;
        rig.Seconds(2f);
        // The purse is read in the middle of the turn, so it does not yet hold the prize and can
        // serve as the base for the restarted game.
        var (coins, tickets) = (rig.Coins, rig.Tickets);

        var again = rig.Restart();
        again.Store.SetInt(StoredKeys.Once, 1);
        again.Open("Menu");
        var (c, t, _) = SpinWheel.PrizeOf(segment);
        Assert.Equal(coins + c, again.Coins);
        Assert.Equal(tickets + t, again.Tickets);

        // The second restart finds the prize settled, so the totals stay as they were after the
        // first.
        var third = again.Restart().Open("Menu");
        Assert.Equal(coins + c, third.Coins);
        Assert.Equal(tickets + t, third.Tickets);
    }

    [Fact]
    public void Pressing_spin_during_a_turn_or_with_the_spin_used_does_nothing_but_reset_the_tick_volume()
    {
        var (rig, wheel) = OpenWheel();
        rig.Press("DoSpin");
        var segment = wheel.itemNumber;
        rig.Seconds(8f);
        // The tick volume has dropped to 0.6 by 8 s into the turn. A press then brings it back to
        // 1 but keeps the segment already drawn.
        Assert.Equal(0.6f, TikPointSpinVol.instance!.Volume, 3);
        rig.Press("DoSpin");
        Assert.Equal(1f, TikPointSpinVol.instance.Volume, 3);
        Assert.Equal(segment, wheel.itemNumber);
        rig.Seconds(8f);
        // A free-spin prize allows another turn, so the checks for a used spin below would not
        // apply to it.
        if (SpinWheel.PrizeOf(segment).Spin) return;
        var coins = rig.Coins;
        rig.Press("DoSpin");
        Assert.False(wheel.spinning);
        Assert.True(rig.Object("NoSpinLeft").ActiveSelf);
        Assert.Equal(coins, rig.Coins);
    }

    /// <summary>
    /// Segments 2, 5 and 8 move up by one, but 11 goes back to 10 and not round to 0. Segments 0
    /// and 7 stand for draws that are kept as they are.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    [InlineData(8, 9)]
    [InlineData(11, 10)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void Draws_on_the_in_between_segments_move_to_the_next_prize(int drawn, int paid) => Assert.Equal(paid, SpinWheel.Draw(drawn));

    /// <summary>
    /// Seven segments need about 51.43 degrees each, where whole-number division would give 51.
    /// Zero segments must give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(12, 30f)]
    [InlineData(7, 360f / 7f)]
    [InlineData(0, 0f)]
    public void The_segment_angle_is_fractional_and_an_empty_wheel_does_not_turn(int segments, float angle)
    {
        var world = new World();
        var wheel = world.Build(() =>
        {
            var go = new GameObject(world, "Wheel");
            // The prize list is filled while the object is inactive, so activation finds it at its
            // final length.
            go.SetActive(false);
            var w = go.AddComponent<SpinWheel>();
            w.prize = [.. new int[segments]];
            go.SetActive(true);
            return w;
        });
        world.Services.Storage.SetString(StoredKeys.SpinDone, "no");
        Assert.Equal(angle, wheel.anglePerItem, 3);
        wheel.DoSpin();
        Assert.Equal(segments > 0, wheel.spinning);
    }

    [Fact]
    public void An_absent_spin_flag_means_no_spin()
    {
        var (rig, wheel) = OpenWheel();
        rig.Store.SetString(StoredKeys.SpinDone, "");
        rig.Press("DoSpin");
        Assert.False(wheel.spinning);
    }

    /// <summary>
    /// Both rows start with the spin used up. The flag must still read "yes" right after the press,
    /// since the spin is earned at the end of the video and not by asking for it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_spin_comes_only_from_a_completed_video(bool videoAvailable)
    {
        var rig = new FrontEndRig(ads: new LocalAdvertising(videoAvailable));
        var (_, wheel) = OpenWheel(rig: rig);
        rig.Store.SetString(StoredKeys.SpinDone, "yes");
        var coins = rig.Coins;
        rig.Press("WatchAndGetSpin");
        Assert.Equal("yes", rig.Store.GetString(StoredKeys.SpinDone));
        rig.Seconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(videoAvailable ? "no" : "yes", rig.Store.GetString(StoredKeys.SpinDone));
        Assert.Equal(coins, rig.Coins); // the video pays the spin, not the menu's 100 coins as well
        rig.Press("DoSpin");
        Assert.Equal(videoAvailable, wheel.spinning);
    }

    [Fact]
    public void A_wheel_on_another_screen_pays_without_the_menu()
    {
        var rig = new FrontEndRig();
        SpinWheel? wheel = null;
        rig.World.Scenes.Register("WheelOnly", w =>
        {
            StateObjects.Create(w);
            var root = new GameObject(w, "Canvas");
            root.AddComponent<Canvas>();
            var parts = WheelBuilder.Build(root, new FrontTexts(w), () => { }, () => { });
            parts.SpinCanvas.SetActive(true);
            parts.SpinModel.SetActive(true);
            wheel = parts.Wheel;
        });
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("Menu");
        rig.Open("WheelOnly");
        // The menu was open just before, so this also shows that its static instance is cleared on
        // leaving and cannot be paid through by mistake.
        Assert.Null(MenuRollerCoasterUiZeltro.instance);
        var paid = 0;
        wheel!.Paid += () => paid++;
        rig.Press("DoSpin");
        rig.Seconds(16f);
        Assert.False(wheel.spinning);
        // Segment 0 raises no Paid event; any other segment raises it once.
        Assert.Equal(wheel.itemNumber == 0 ? 0 : 1, paid);
    }
}
