/*
 * Shows one train at a time by its index Count and decides what its button does. Step changes
 * Count and refreshes the page; Checkengines asks the stored progress whether the train is open
 * and sets Isavailable, which the buy button then reads to call Startlevel or Purchaseengine. Cash
 * purchases, shares and rewarded videos all write to the same stored settings, and the page has to
 * be refreshed after each write. Startlevel hands the choice to the level scene through static
 * fields on Menupage, LevelSelectionScript and Loading.
 */
using System.Globalization;
using Coaster.Game.Frontend;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>
/// The classic cart page: the trains one at a time with their details and cash price. An open train
/// starts the chosen level; a locked one is bought with classic cash, one train opens after a number of
/// videos, and four open only by sharing. Its first frame writes every absent classic key's first value.
/// </summary>
public sealed class Upgradepage : Behaviour
{
    public static string Engineunolcked = StoredKeys.Engineunolcked1;
    public static string Engineunolckednew = StoredKeys.Engineunolckednew;
    public static string Collectedstars = StoredKeys.Collectedstars;
    public static string Sharepopuplevel4 = StoredKeys.Sharepopuplevel4;
    public static string Sharepopuplevel12 = StoredKeys.Sharepopuplevel12;
    public static string Sharepopuplevel20 = StoredKeys.Sharepopuplevel20;
    public static string Enginesallunlocked = StoredKeys.Enginesallunlocked;
    public static string Totalcash = StoredKeys.Totalcash;
    public static string IsRated = StoredKeys.IsRated;
    public static string Checkvideoreward = "video";

    public static Upgradepage? Obj;

    public const string UnlockPlacement = "ClassicTrainVideo";
    public const string CashPlacement = "ClassicCashVideo";
    public const int ShareReward = 10000;
    public const int VideoCashReward = 500;

    /// <summary>Trains that only a share opens.</summary>
    public static readonly int[] SocialTrains = [1, 3, 7, 9];

    public List<GameObject?> Upgradegrp = new();
    public MeshRenderer? Cartobj;
    /// <summary>
    /// These lists run in parallel by train index, and the length of Costdetails decides how many
    /// trains can be stepped through.
    /// </summary>
    public List<Color> Allcarts = new();
    public List<string> Namedetails = new();
    public List<string> Speedtextdetails = new();
    public List<string> Trailertextdetails = new();
    public List<string> Capacitydetails = new();
    public List<int> Costdetails = new();
    public TextMesh? Nametext;
    public TextMesh? Speedtext;
    public TextMesh? Trailerstext;
    public TextMesh? Capacitytext;
    public TextMesh? Costofengine;
    public GameObject? Buybtn;
    public GameObject? Playbtnimage;
    public GameObject? Buybtnimage;
    public TextMesh? Availablecashtext;
    public GameObject? Fbconnectobj;
    public Sharepopup? Sharepopup;
    public GameObject? videoBtn;
    public TextMesh? videosCountTxt;
    public Camera? Cam;

    /// <summary>The price text of an open train, in the player's language.</summary>
    public string Availabletext = "Available";

    public int Count;
    public int Availablecash;
    public int itemToUnlock = 2;

    /// <summary>Whether the train shown is open (kept as a flag: the price label is translated text).</summary>
    public bool Isavailable { get; private set; }

    private RewardedVideo? _video;
    /// <summary>
    /// Index of the train a share was offered for, or -1 when no offer is pending. It is kept apart
    /// from Count, which Next and Previous can change before the answer.
    /// </summary>
    private int _shareFor = -1;

    private Runtime.Storage.IStoredSettings Store => World.Services.Storage;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
        // Goes through the field, not the Video property, which would create an object just to
        // cancel it.
        _video?.Cancel();
    }

    protected override void Start()
    {
        Obj = this;
        Count = 0;
        // Seeding comes before the reads below, so a first run finds values for the cash and train
        // keys.
        ClassicProgress.SeedDefaults(Store);
        ClassicMotion.Clear(World, Upgradegrp);
        Availablecash = Store.GetInt(Totalcash);
        Assigndetails(0);
        Checkengines(0);
        Fbconnectobj?.SetActive(false);
        Checkengines(0);
        CheckVAdBtnAvailable();
    }

    public int Trains => Costdetails.Count;

    public void Upgradeup()
    {
        ClassicMotion.Cart.Show(World, GameObject, Upgradegrp);
        checkcash();
        // Count survives while the page is away, so the same train returns, checked again against
        // the store.
        Checkengines(Count);
    }

    public void Upgradedown() => ClassicMotion.Cart.Hide(World, GameObject, Upgradegrp);

    protected override void Update()
    {
        // Acts on the press, while Menupage routes the release, so one click can reach both with
        // the same object name.
        if (!World.Input.GetMouseButtonDown(0) || Cam == null) return;
        var ray = Cam.ScreenPointToRay(World.Input.PointerPosition);
        if (World.Physics.Raycast(ray.Origin, ray.Direction, Menupage.RayLength, LayerMask.Everything, out var hit)) Tapped(hit.GameObject.Name);
    }

    public void Tapped(string name)
    {
        switch (name)
        {
            case "Next":
                // Count stays within 0 to Trains - 1: with ten prices, Next stops at index 9.
                if (Count < Trains - 1) Step(+1);
                break;
            case "Previous":
                if (Count > 0) Step(-1);
                break;
            case "Buybutton":
                if (Isavailable) Startlevel();
                else
                {
                    Purchaseengine(Count);
                    Menupage.obj?.Playbtnsound();
                }
                break;
            case "Fbconnect":
                // The share offer of a train that only a share opens.
                _shareFor = Count;
                Sharepopup?.Sharepopupopen();
                break;
            case "ShareYes":
                Sharepopup?.Sharepopupdown();
                Shared();
                break;
            case "ShareNo":
                _shareFor = -1;
                Sharepopup?.Sharepopupdown();
                break;
            case "Videocashreward":
                Checkvideoreward = "Cashreward";
                checkcash();
                // The cash is added inside the callback, so the tap alone pays nothing.
                Video.Show(CashPlacement, () =>
                {
                    Menupage.Addcash(World, VideoCashReward);
                    checkcash();
                });
                break;
            case "VideoBtn":
                Checkvideoreward = "Unlockreward";
                Video.Show(UnlockPlacement, VideoWatched);
                break;
        }
    }

    private void Step(int by)
    {
        Count += by;
        // Count must change first: Checkengines takes the cart colour from Count, not from its
        // argument.
        Checkengines(Count);
        Assigndetails(Count);
        Menupage.obj?.Playbtnsound();
        CheckVAdBtnAvailable();
    }

    /// <summary>The share went out: the train it was offered for opens, and the share's cash is paid once.</summary>
    private void Shared()
    {
        var settings = World.Services.GameSettings;
        if (OutsideAddress.IsOpenable(settings.FacebookUrl)) World.Services.Device.OpenUrl(settings.FacebookUrl);
        var train = _shareFor;
        // The offer is used up here, so a second ShareYes finds -1 and opens no train.
        _shareFor = -1;
        Store.Group(() =>
        {
            if (train >= 0 && train < Trains) ClassicProgress.OpenTrain(Store, train);
        });
        Checkengines(Count);
        if (!ClassicProgress.IsTrue(Store, StoredKeys.Classicsharepaid)) Invoke(nameof(Addcoinsnow), 3f);
    }

    public void Addcoinsnow()
    {
        // Checked again here: two shares inside the 3 s would otherwise both pay.
        if (ClassicProgress.IsTrue(Store, StoredKeys.Classicsharepaid)) return;
        // Cash and paid flag go in one write, so the reward cannot be stored without the mark that
        // stops a repeat.
        Store.Group(() =>
        {
            Menupage.Addcash(World, ShareReward);
            Store.SetString(StoredKeys.Classicsharepaid, ClassicProgress.True);
        });
        checkcash();
    }

    private RewardedVideo Video => _video ??= new RewardedVideo(World.Services.Ads);

    public void checkcash()
    {
        Availablecash = Store.GetInt(Totalcash);
        if (Availablecashtext != null) Availablecashtext.Text = Availablecash.ToString(CultureInfo.InvariantCulture);
    }

    public void Assigndetails(int Number)
    {
        Set(Nametext, Namedetails, Number);
        Set(Speedtext, Speedtextdetails, Number);
        Set(Trailerstext, Trailertextdetails, Number);
        Set(Capacitytext, Capacitydetails, Number);
    }

    private static void Set(TextMesh? text, List<string> list, int n)
    {
        // An index outside the list leaves the previous text in place.
        if (text != null && n >= 0 && n < list.Count) text.Text = list[n];
    }

    /// <summary>
    /// Refreshes what depends on whether train Number is open: the flag, the buttons, the price,
    /// the cash and the cart colour. Call it after any write that opens the train shown, since
    /// nothing else updates Isavailable.
    /// </summary>
    public void Checkengines(int Number)
    {
        var priceGroup = Costofengine?.Transform.Parent?.GameObject;
        Isavailable = ClassicProgress.TrainOpen(Store, Number);
        // Undoes what a share-only train may have hidden on an earlier call, before the cases
        // below choose again.
        Buybtn?.SetActive(true);
        priceGroup?.SetActive(true);
        Fbconnectobj?.SetActive(false);
        if (Isavailable)
        {
            if (Costofengine != null) Costofengine.Text = Availabletext;
            Playbtnimage?.SetActive(true);
            Buybtnimage?.SetActive(false);
        }
        else
        {
            Playbtnimage?.SetActive(false);
            Buybtnimage?.SetActive(true);
            if (Costofengine != null && Number >= 0 && Number < Costdetails.Count)
                Costofengine.Text = Costdetails[Number].ToString(CultureInfo.InvariantCulture);
            // Locked train 3 gets the share button in place of the price and buy button; locked
            // train 4 keeps its price.
            if (Array.IndexOf(SocialTrains, Number) >= 0)
            {
                Fbconnectobj?.SetActive(true);
                priceGroup?.SetActive(false);
                Buybtn?.SetActive(false);
            }
        }
        checkcash();
        // Takes the train's colour but keeps the material's present alpha.
        if (Cartobj?.Material is { } m && Count >= 0 && Count < Allcarts.Count) m.Color = Allcarts[Count].WithAlpha(m.Color.A);
    }

    public void CheckVAdBtnAvailable()
    {
        videoBtn?.SetActive(false);
        // The button belongs to one train: it appears only while train itemToUnlock is shown and
        // still locked.
        if (Count != itemToUnlock || ClassicProgress.TrainOpen(Store, itemToUnlock)) return;
        // Despite its name the key holds the videos still to watch, read as 5 when absent.
        var left = Store.GetInt(StoredKeys.videosWatched, 5);
        videoBtn?.SetActive(left > 0);
        if (videosCountTxt != null) videosCountTxt.Text = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One video counted towards train <see cref="itemToUnlock"/>; the last one opens it.</summary>
    public void VideoWatched()
    {
        // Counts down: from 5, the first video stores 4 and the fifth stores 0, which opens the
        // train in the same write.
        var left = Store.GetInt(StoredKeys.videosWatched, 5) - 1;
        Store.Group(() =>
        {
            Store.SetInt(StoredKeys.videosWatched, left);
            if (left <= 0) ClassicProgress.OpenTrain(Store, itemToUnlock);
        });
        if (videosCountTxt != null) videosCountTxt.Text = left.ToString(CultureInfo.InvariantCulture);
        // Runs after the write because it reads the open state back from the store.
        if (left <= 0) Checkengines(itemToUnlock);
        CheckVAdBtnAvailable();
    }

    /// <summary>
    /// Buys train Number if the stored cash covers its price; an exact match is enough. Cash of 700
    /// and a price of 500 leave 200. An index without a price returns with nothing changed but the
    /// refreshed Availablecash.
    /// </summary>
    public void Purchaseengine(int Number)
    {
        Availablecash = Store.GetInt(Totalcash);
        if (Number < 0 || Number >= Costdetails.Count) return;
        var price = Costdetails[Number];
        if (Availablecash < price)
        {
            Menupage.obj?.Invoke(nameof(Menupage.ShowStore), 1f);
            Upgradedown();
            // Makes the store's back button return here rather than to the theme page.
            if (Menupage.obj != null) Menupage.obj.storenavigation = "Store";
        }
        else
        {
            // The payment and the train it buys are one write: neither is kept without the other.
            Store.Group(() =>
            {
                Store.SetInt(Totalcash, Availablecash - price);
                ClassicProgress.OpenTrain(Store, Number);
            });
        }
        Checkengines(Number);
    }

    /// <summary>Starts the chosen level of the chosen theme with the train shown, through the classic loader.</summary>
    public void Startlevel()
    {
        var theme = Menupage.Themeselected;
        // A theme outside the playable range starts nothing and leaves the selection untouched.
        if (theme < 1 || theme > ClassicProgress.PlayableThemes) return;
        var offset = (theme - 1) * ClassicProgress.LevelsPerTheme;
        Menupage.Leveloffset = offset;
        // Levelselected enters as the number within the theme and leaves as the global one: level
        // 5 of theme 2 becomes 26, and levelIndexNo below is 5 again. The clamp keeps it inside
        // the theme, so 45 in theme 2 gives 66 and is cut to 42.
        Menupage.Levelselected = Math.Clamp(Menupage.Levelselected + offset, offset + 1, offset + ClassicProgress.LevelsPerTheme);
        // The level scene plays the level it finds in these two, so they must agree with the classic number.
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = Menupage.Levelselected - offset;
        Menupage.Engineselected = Count;
        Menupage.Isclassicplay = true;
        // Names the scene to open after the loading scene, so it has to be set before LoadScene.
        Loading.Levelname = "Theme" + theme.ToString(CultureInfo.InvariantCulture);
        Menupage.obj?.Playbtnsound();
        World.Services.Log.Info("Classic start: level " + LevelSelectionScript.levelIndexNo.ToString(CultureInfo.InvariantCulture) + " of theme " + theme.ToString(CultureInfo.InvariantCulture) + ", train " + Count.ToString(CultureInfo.InvariantCulture));
        if (World.Scenes.IsRegistered("Loading")) World.Scenes.LoadScene("Loading");
    }
}
