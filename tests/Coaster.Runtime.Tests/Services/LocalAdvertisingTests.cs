using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class LocalAdvertisingTests
{
    private static (LocalAdvertising Ads, List<string> Events) Recorded(bool available)
    {
        var ads = new LocalAdvertising(available);
        var events = new List<string>();
        ads.RewardedVideoOpened += () => events.Add("opened");
        ads.RewardedVideoStarted += () => events.Add("started");
        ads.RewardedVideoEnded += () => events.Add("ended");
        ads.RewardedVideoRewarded += p => events.Add("rewarded " + p);
        ads.RewardedVideoClosed += () => events.Add("closed");
        ads.RewardedVideoShowFailed += e => events.Add("failed");
        ads.RewardedVideoAvailabilityChanged += a => events.Add("available " + a);
        return (ads, events);
    }

    [Fact]
    public void A_video_opens_and_starts_then_ends_rewards_and_closes_after_its_length()
    {
        var (ads, events) = Recorded(available: true);
        ads.ShowRewardedVideo("Continue");
        // Both events are raised inside the call to show, before any time has passed.
        Assert.Equal(["opened", "started"], events);
        Assert.True(ads.IsShowing);
        // A playing video makes this answer false, yet no availability event joins the list.
        Assert.False(ads.IsRewardedVideoAvailable());

        ads.Update(LocalAdvertising.VideoSeconds / 2);
        ads.Update(LocalAdvertising.VideoSeconds / 4);
        Assert.Equal(["opened", "started"], events);

        // Half, a quarter and a quarter add up to the exact length in floating point, so the end
        // is reached on this step and not before.
        ads.Update(LocalAdvertising.VideoSeconds / 4);
        Assert.Equal(["opened", "started", "ended", "rewarded Continue", "closed"], events);
        Assert.False(ads.IsShowing);
        Assert.True(ads.IsRewardedVideoAvailable());

        // Time that passes after closing must not reward the player again.
        ads.Update(10f);
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void The_default_placement_is_named()
    {
        var (ads, events) = Recorded(available: true);
        ads.ShowRewardedVideo();
        ads.Update(LocalAdvertising.VideoSeconds);
        Assert.Contains("rewarded DefaultRewardedVideo", events);
    }

    [Fact]
    public void Unavailable_fails_and_does_nothing_else()
    {
        var (ads, events) = Recorded(available: false);
        Assert.False(ads.IsRewardedVideoAvailable());
        ads.ShowRewardedVideo("Continue");
        // Twice the length passes, to show that the failed call started nothing.
        ads.Update(LocalAdvertising.VideoSeconds * 2);
        Assert.Equal(["failed"], events);
    }

    [Fact]
    public void A_second_show_while_one_plays_fails_and_the_first_finishes_once()
    {
        var (ads, events) = Recorded(available: true);
        ads.ShowRewardedVideo("a");
        ads.ShowRewardedVideo("b");
        ads.Update(LocalAdvertising.VideoSeconds);
        // The refused "b" neither restarts the video nor replaces the placement that is rewarded.
        Assert.Equal(["opened", "started", "failed", "ended", "rewarded a", "closed"], events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Availability_comes_from_the_settings_and_changes_are_announced(bool setting)
    {
        var ads = LocalAdvertising.FromSettings(ServiceSettings.Defaults with { RewardedVideoAvailable = setting });
        var changes = new List<bool>();
        ads.RewardedVideoAvailabilityChanged += changes.Add;
        Assert.Equal(setting, ads.IsRewardedVideoAvailable());
        // Setting the value it already has raises nothing, so the list ends with the one real
        // change.
        ads.Available = setting;
        ads.Available = !setting;
        Assert.Equal([!setting], changes);
    }
}
