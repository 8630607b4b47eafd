/*
 * Tests the promotion document read at the splash, the rewards of the share popup and the closing
 * time of the watch-video page. The splash leaves what it read in static fields of ReadXML, and
 * the popup's rating reward depends on them, so both steps run on one rig, splash first. Creating
 * a rig resets class-wide fields, and the shared collection keeps these tests from running beside
 * others that use the same statics.
 */
using Coaster.Game.Frontend;
using Coaster.Game.Promotion;
using Coaster.Game.State;
using Coaster.Game.Tests.Promotion;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class PromotionAndPopupTests
{
    /// <summary>
    /// Registers a small scene holding only the state objects and the popup, then opens it in the
    /// given rig. The popup is created inactive and its six button slots are filled before it is
    /// activated, so code that runs on activation finds them set. The local is assigned when Open
    /// runs the scene's builder.
    /// </summary>
    private static SharePopUpAnimation SharePopup(FrontEndRig rig)
    {
        SharePopUpAnimation? share = null;
        rig.World.Scenes.Register("ShareOnly", w =>
        {
            StateObjects.Create(w);
            var go = new GameObject(w, "SharePopUp");
            go.SetActive(false);
            share = go.AddComponent<SharePopUpAnimation>();
            for (var i = 0; i < 6; i++) share.buttons[i] = new GameObject(w, "Item" + i, go.Transform);
        });
        rig.Open("ShareOnly", 1);
        share!.GameObject.SetActive(true);
        return share;
    }

    /// <summary>
    /// Mode "0" pays 1500 coins for rating and mode "1" pays nothing; in both the address is opened
    /// and the rating is stored as done.
    /// </summary>
    [Theory]
    [InlineData("/morvun/morvun.xml", "0", 1500)]
    [InlineData("/docs/unlock1.xml", "1", 0)]
    public void The_splash_reads_the_promotion_document_and_rating_pays_only_when_it_says_so(string path, string unlockMode, int paid)
    {
        using var server = new PromotionServer();
        using var web = new HttpWebClient(TimeSpan.FromSeconds(10));
        var rig = new FrontEndRig(settings: GameSettings.Defaults with { PromotionDocumentUrl = server.Url(path), RateUrl = "https://rate.example/game" }, web: web);
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("SplashScreen", 1);
        // The reply comes over a real socket: wait in wall time, a frame at a time.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Waits for the parsed value and for the last request to end, since either can come first.
        // After 20 s the loop gives up and the asserts below report the failure instead of the
        // test hanging.
        while ((ReadXML.rateme_id == null || web.InFlight > 0) && DateTime.UtcNow < until)
        {
            rig.Host.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal(unlockMode, ReadXML.rateme_id);
        Assert.Equal(1, server.Requests(path));
        Assert.Equal(unlockMode, ReadXML.rateme_id);
        Assert.Equal("https://store.example/promoted", ReadXML.crossPromoLink);

        // Read after the splash and before the click, so only the rating can account for the
        // difference.
        var coins = rig.Coins;
        var share = SharePopup(rig);
        share.onBtnClick("rate Us");
        Assert.Equal(coins + paid, rig.Coins);
        Assert.Contains("https://rate.example/game", rig.Device.Opened);
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.rateMePopUpStatus));
        share.GameObject.SetActive(true);
        Assert.False(share.buttons[2]!.ActiveSelf);
        share.onBtnClick("rate Us");
        Assert.Equal(coins + paid, rig.Coins);
    }

    [Fact]
    public void With_no_address_nothing_is_fetched_and_one_line_says_so()
    {
        var web = new StubWebClient(_ => null);
        var rig = new FrontEndRig(web: web);
        rig.Open("SplashScreen", 3);
        Assert.Empty(web.Requested);
        // Three frames have run, yet the message may appear only once.
        Assert.Single(rig.Log.Lines, l => l == "No promotion document address is set");
        Assert.Null(ReadXML.rateme_id);
        rig.Find<SplashScript>().StartGame(true);
        Assert.Empty(rig.Device.Opened);
    }

    [Fact]
    public void Each_social_reward_pays_once()
    {
        var rig = new FrontEndRig();
        var share = SharePopup(rig);
        var coins = rig.Coins;
        share.onBtnClick("youTubeSubscribe");
        share.onBtnClick("youTubeSubscribe");
        share.onBtnClick("fbLike");
        share.onBtnClick("fbLike");
        // Four clicks but two payments: 3000 is one subscribe reward plus one like reward.
        Assert.Equal(coins + 3000, rig.Coins);
        // An unknown button name must neither throw nor change which items are shown.
        share.onBtnClick("nothing");
        share.GameObject.SetActive(true);
        Assert.False(share.buttons[0]!.ActiveSelf);
        Assert.False(share.buttons[4]!.ActiveSelf);
        Assert.True(share.buttons[2]!.ActiveSelf);
    }

    /// <summary>
    /// The page must be open 0.1 s before its time is up and closed 0.1 s after. Even at 30 frames
    /// a second a frame lasts about 0.033 s, so rounding to whole frames stays inside that margin.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_watch_video_page_closes_after_the_same_game_time_at_any_frame_rate(float frameTime)
    {
        var world = new World();
        var host = new Coaster.Runtime.Hosting.HeadlessHost(world, frameTime);
        var page = world.Build(() => new GameObject(world, "WatchVideoPage").AddComponent<watchvideo>());
        host.Frame();
        page.ShowBar();
        host.RunSeconds(watchvideo.Seconds - 0.1f);
        Assert.True(page.GameObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(page.GameObject.ActiveSelf);
    }
}
