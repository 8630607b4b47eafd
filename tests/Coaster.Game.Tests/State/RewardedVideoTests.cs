/*
 * Checks that RewardedVideo runs its payment once, only for the video it showed itself, and not
 * after being cancelled. All objects in a test share one LocalAdvertising, whose time moves only
 * when Play is called.
 */
using Coaster.Game.State;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.State;

public sealed class RewardedVideoTests
{
    private readonly LocalAdvertising _ads = new();

    /// <summary>
    /// One step slightly longer than a video, so a running one is finished by a single call.
    /// </summary>
    private void Play() => _ads.Update(LocalAdvertising.VideoSeconds + 0.1f);

    [Fact]
    public void A_granted_video_pays_once_and_the_service_is_let_go()
    {
        var video = new RewardedVideo(_ads);
        var paid = 0;
        Assert.True(video.Show("A", () => paid++));
        Assert.True(video.Owed);
        Play();
        Assert.Equal(1, paid);
        Assert.False(video.Owed);
        // A later video shown by someone else under the same name pays nothing here.
        _ads.ShowRewardedVideo("A");
        Play();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_screen_gone_before_the_grant_is_never_paid()
    {
        var video = new RewardedVideo(_ads);
        var paid = false;
        video.Show("A", () => paid = true);
        // The video still plays to its end below, but the debt has been dropped.
        video.Cancel();
        Play();
        Assert.False(paid);
    }

    [Fact]
    public void Two_screens_with_videos_each_get_their_own_payment()
    {
        var menu = new RewardedVideo(_ads);
        var corner = new RewardedVideo(_ads);
        var paid = new List<string>();
        // Both objects use the same service, so each grant must reach only the one whose video
        // ran.
        corner.Show("Corner", () => paid.Add("corner"));
        Play();
        menu.Show("Menu", () => paid.Add("menu"));
        Play();
        Assert.Equal(["corner", "menu"], paid);
    }

    [Fact]
    public void No_video_on_offer_owes_nothing()
    {
        _ads.Available = false;
        var video = new RewardedVideo(_ads);
        Assert.False(video.Show("A", () => Assert.Fail("paid without a video")));
        Assert.False(video.Owed);
        // A video runs under the same name after the refusal; a payment callback left behind by
        // the refused Show would fail the test here.
        _ads.Available = true;
        _ads.ShowRewardedVideo("A");
        Play();
    }
}
