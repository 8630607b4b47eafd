/*
 * Drives the classic train selection page by tapping through ClassicRig and checks both the page
 * and the stored settings behind it. AtCart walks from the start page to the cart, and ShowTrain
 * then steps to the train a test needs. Upgradepage.Obj is the page's static instance, whose Count
 * is the index of the shown train. Which trains are open is kept as a string with one character
 * per train, where '1' means open and a missing place means locked.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content.Trains;
using Coaster.Game.State;
using Coaster.Game.Tests.State;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Classic;

[Collection("GameStatics")]
public sealed class CartPageTests
{
    /// <summary>
    /// The seed runs before Open, so the start-up code meets the seeded values as if they had been
    /// saved earlier.
    /// </summary>
    private static ClassicRig AtCart(Action<IStoredSettings>? seed = null)
    {
        var c = new ClassicRig();
        seed?.Invoke(c.Rig.Store);
        c.Open();
        c.Tap("Play");
        c.Tap("Theme1");
        c.Tap("Level1");
        Assert.True(c.Shown("Cartpage"));
        return c;
    }

    /// <summary>
    /// Only steps forward, so the wanted train must not lie before the shown one. It must also be
    /// at most the last index, because Next stops there and the loop would not end.
    /// </summary>
    private static void ShowTrain(ClassicRig c, int n)
    {
        while (Upgradepage.Obj!.Count < n) c.Tap("Next", 0.05f);
    }

    [Fact]
    public void A_fresh_start_seeds_the_classic_keys_and_offers_every_train_of_the_roster()
    {
        var c = AtCart();
        var s = c.Rig.Store;
        Assert.Equal("1000000000", s.GetString(StoredKeys.Engineunolcked1));
        Assert.Equal(100, s.GetInt(StoredKeys.Totalcash));
        Assert.Equal(10, s.GetInt(StoredKeys.Collectedstars));
        Assert.Equal("1000", s.GetString(StoredKeys.Themeunlocked));
        Assert.Equal(1, s.GetInt(StoredKeys.Theme2levelsunlocked));
        var cart = Upgradepage.Obj!;
        Assert.Equal(14, TrainBuilder.Trains.Count);
        Assert.Equal(TrainBuilder.Trains.Count, cart.Trains);
        Assert.True(cart.Isavailable);
        Assert.Equal(cart.Availabletext, cart.Costofengine!.Text);
        // The last train is reachable and reads as locked although the stored string has only ten places.
        ShowTrain(c, 13);
        Assert.Equal(13, cart.Count);
        // One more step at the end must neither wrap round nor run past the roster.
        c.Tap("Next", 0.05f);
        Assert.Equal(13, cart.Count);
        Assert.False(cart.Isavailable);
        Assert.Equal(TrainBuilder.Trains[13].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), cart.Costofengine.Text);
        // Looking at trains 10 to 13 must not lengthen the stored string; only opening one does.
        Assert.Equal("1000000000", s.GetString(StoredKeys.Engineunolcked1));
    }

    [Fact]
    public void Buying_a_train_past_the_tenth_pays_and_opens_it_in_one_write_and_short_cash_opens_the_store()
    {
        // The recording store keeps the keys written by each commit, which is how the last check
        // can tell one grouped write from two separate ones.
        var store = new GroupRecordingStore();
        var c = new ClassicRig(store: store);
        c.Open();
        c.Tap("Play");
        c.Tap("Theme1");
        c.Tap("Level1");
        var price = TrainBuilder.Trains[12].Price;
        ShowTrain(c, 12);
        c.Tap("Buybutton", 1.6f);
        // Not enough cash: nothing is taken and the store page comes instead.
        Assert.True(c.Shown("Storepage"));
        Assert.Equal(100, store.GetInt(StoredKeys.Totalcash));
        Assert.False(ClassicProgress.TrainOpen(store, 12));
        c.Tap("Storeback");
        Assert.True(c.Shown("Cartpage"));

        // Cash equal to the price is the boundary case: the purchase must go through and leave
        // exactly 0.
        store.SetInt(StoredKeys.Totalcash, price);
        c.Tap("Buybutton", 0.1f);
        Assert.Equal(0, store.GetInt(StoredKeys.Totalcash));
        // The ten-place string is padded with zeros up to place 12, which then becomes '1', giving
        // 13 characters.
        Assert.Equal("1000000000001", store.GetString(StoredKeys.Engineunolcked1));
        Assert.True(Upgradepage.Obj!.Isavailable);
        // Cash and train must be in the same commit, so that the payment is not stored without the
        // train or the other way round.
        Assert.Contains(store.Commits, commit => commit.Contains(StoredKeys.Totalcash) && commit.Contains(StoredKeys.Engineunolcked1));
    }

    [Fact]
    public void A_share_opens_the_social_train_and_pays_its_cash_once()
    {
        var c = AtCart();
        var s = c.Rig.Store;
        // Train 1 is opened by sharing, so the share button takes the place of the buy button.
        ShowTrain(c, 1);
        Assert.True(c.Live("Fbconnect").ActiveInHierarchy);
        Assert.False(c.Rig.Object("Buybutton").ActiveSelf);
        c.Tap("Fbconnect", 0.8f);
        c.Tap("ShareYes", 3.5f);
        Assert.True(ClassicProgress.TrainOpen(s, 1));
        Assert.Equal(100 + Upgradepage.ShareReward, s.GetInt(StoredKeys.Totalcash));
        ShowTrain(c, 3);
        c.Tap("Fbconnect", 0.8f);
        c.Tap("ShareYes", 3.5f);
        Assert.True(ClassicProgress.TrainOpen(s, 3));
        // The second share opens train 3, but the total is the same as after the first, so the
        // reward is paid once and not per train.
        Assert.Equal(100 + Upgradepage.ShareReward, s.GetInt(StoredKeys.Totalcash));
    }

    [Fact]
    public void Five_rewarded_videos_open_the_video_train()
    {
        var c = AtCart();
        var s = c.Rig.Store;
        ShowTrain(c, 2);
        Assert.True(c.Live("VideoBtn").ActiveInHierarchy);
        Assert.Equal("5", Upgradepage.Obj!.videosCountTxt!.Text);
        for (var i = 0; i < 5; i++)
        {
            // Checked before each video, so the train must still be locked after four and open
            // only after the fifth.
            Assert.False(ClassicProgress.TrainOpen(s, 2));
            // Waits half a second longer than the video lasts, so that it has finished before the
            // next check.
            c.Tap("VideoBtn", Coaster.Runtime.Services.LocalAdvertising.VideoSeconds + 0.5f);
        }
        Assert.True(ClassicProgress.TrainOpen(s, 2));
        Assert.True(Upgradepage.Obj.Isavailable);
        Assert.False(c.Rig.Object("VideoBtn").ActiveSelf);
    }

    public static TheoryData<string, string> DamagedStrings() => new()
    {
        { "", "" },
        { "1", "1" },
        { "1x?", "x" },
        { new string('1', 400), new string('1', 400) },
        { "\0\0\0garbage\u202e", "\u00ff" },
        { "0000", "0" },
    };

    /// <summary>
    /// The other keys are seeded out of range too, with negative cash and 9999 unlocked levels, and
    /// the pages must still open and work.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStrings))]
    public void Damaged_classic_strings_start_cleanly_and_read_missing_places_as_locked(string engines, string themes)
    {
        var c = AtCart(s =>
        {
            s.SetString(StoredKeys.Engineunolcked1, engines);
            s.SetString(StoredKeys.Engineunolckednew, "10000");
            s.SetString(StoredKeys.Themeunlocked, themes);
            s.SetInt(StoredKeys.Totalcash, -50);
            s.SetInt(StoredKeys.Levelsunlocked1, 9999);
        });
        var cart = Upgradepage.Obj!;
        for (var n = 0; n < cart.Trains; n++)
        {
            // With "1x?" train 0 is open, 1 and 2 are locked by their characters and the rest by
            // being past the end. With 400 ones every train is open, and "0000" leaves even train
            // 0 locked.
            Assert.Equal(n < engines.Length && engines[n] == '1', cart.Isavailable);
            c.Tap("Next", 0.05f);
        }
        c.Tap("Upgradehome");
        // The stored 9999 levels end up as 21 hidden locks.
        Assert.Equal(21, Levelselectionpage.Obj!.Lockobj.Count(l => !l.ActiveSelf));
        c.Tap("Backhome");
        Assert.True(c.Shown("Themepage"));
        // Even 400 ones in the theme string may not count more themes than can be played, and
        // themes 3 and 4 still show their locks.
        Assert.True(ClassicProgress.OpenThemes(c.Rig.Store) <= ClassicProgress.PlayableThemes);
        Assert.True(c.Live("Lockedtheme3").ActiveInHierarchy);
        Assert.True(c.Live("Lockedtheme4").ActiveInHierarchy);
    }
}
