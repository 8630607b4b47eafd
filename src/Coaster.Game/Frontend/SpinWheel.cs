using System.Collections;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// The prize wheel: one spin while "SpinDone" is "no"; the segment is drawn before the turn, the wheel
/// turns 4 or 5 whole times plus the segment's angle over 12 or 15 s and pays that segment's prize.
/// The drawn segment is stored before the turn starts, so a turn cut short by quitting is paid on the
/// next start instead of being lost. Any screen can carry a wheel; the totals it changes are announced
/// through <see cref="Paid"/> and shown on the main menu when that menu is live.
/// </summary>
public sealed class SpinWheel : Behaviour
{
    /// <summary>Segment drawn for a turn not yet paid; absent or -1 when none.</summary>
    public const string PendingKey = StoredKeys.SpinPrize;

    /// <summary>One entry per segment; the count sets the segment angle.</summary>
    public List<int> prize = [.. new int[12]];

    /// <summary>Easing curves from 0..1 time to 0..1 turn; the first drives every spin.</summary>
    public List<Func<float, float>> animationCurves = [SlowDown];

    public AudioClip? Won;
    public GameObject? NoSpinLeft;
    public UiText? WinText;

    /// <summary>The turning part (the wheel's face); the wheel's own object when not set.</summary>
    public GameObject? Face;

    /// <summary>Messages of segments 0..11 in the player's language (set by the screen's builder).</summary>
    public string[] Messages = new string[12];

    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;

    /// <summary>Raised after a prize was paid (coins, tickets or a spin).</summary>
    public event Action? Paid;

    private AudioSource? _audio;
    private float _lastAngle;

    private GameObject Turning => Face ?? GameObject;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        // Degrees per segment, kept fractional: seven segments are 51.43 degrees each, not 51.
        anglePerItem = prize.Count == 0 ? 0f : 360f / prize.Count;
    }

    protected override void Start()
    {
        spinning = false;
        ShowNoSpinNotice();
    }

    /// <summary>The spin control.</summary>
    public void DoSpin()
    {
        ShowNoSpinNotice();
        if (TikPointSpinVol.instance is { IsDestroyed: false } pointer) pointer.SetVolume(1f);
        Invoke(nameof(AudioLow), 7f);
        var store = World.Services.Storage;
        if (spinning || store.GetString(StoredKeys.SpinDone) != "no" || prize.Count == 0) return;

        var random = World.Services.Random;
        randomTime = random.Range(4, 6);
        itemNumber = Draw(random.Range(0, prize.Count));
        var duration = randomTime * 3f;
        var target = anglePerItem * itemNumber + randomTime * 360f;
        // The prize is decided now: keep it with the used spin, so quitting mid-turn cannot lose it.
        store.Group(() =>
        {
            store.SetString(StoredKeys.SpinDone, "yes");
            store.SetInt(PendingKey, itemNumber);
        });
        StartCoroutine(Turn(duration, target));
    }

    /// <summary>Grants one more spin; called when a rewarded video for it completed.</summary>
    public void WatchAndGetSpin()
    {
        World.Services.Storage.SetString(StoredKeys.SpinDone, "no");
        NoSpinLeft?.SetActive(false);
    }

    public void CloseText() => WinText?.GameObject.SetActive(false);

    public void AudioLow()
    {
        if (TikPointSpinVol.instance is { IsDestroyed: false } pointer) pointer.SetVolume(0.6f);
    }

    /// <summary>Pays a turn that was drawn but never finished (the game was left mid-turn). Safe to call any time.</summary>
    public void PayInterruptedTurn()
    {
        if (spinning) return;
        var store = World.Services.Storage;
        if (!store.HasKey(PendingKey)) return;
        var segment = store.GetInt(PendingKey, -1);
        if (segment < 0) return;
        itemNumber = segment;
        PayPrize();
    }

    /// <summary>Segments 2, 5, 8 and 11 are never where the wheel stops: the next one is paid instead.</summary>
    public static int Draw(int drawn) => drawn switch { 2 => 3, 5 => 6, 8 => 9, 11 => 10, _ => drawn };

    /// <summary>What a segment pays: coins, tickets, or one more spin.</summary>
    public static (int Coins, int Tickets, bool Spin) PrizeOf(int segment) => segment switch
    {
        1 => (500, 0, false),
        3 => (0, 2, false),
        4 => (100, 0, false),
        6 => (0, 0, true),
        7 => (0, 5, false),
        9 => (1000, 0, false),
        10 => (0, 10, false),
        _ => (0, 0, false),
    };

    private IEnumerator Turn(float duration, float target)
    {
        spinning = true;
        var timer = 0f;
        var start = Turning.Transform.LocalEulerAngles.Z;
        var sweep = target - start;
        var curve = animationCurves.Count > 0 ? animationCurves[0] : SlowDown;
        _lastAngle = start;
        while (timer < duration)
        {
            SetAngle(start + sweep * curve(timer / duration));
            timer += World.Clock.DeltaTime;
            yield return null;
        }
        SetAngle(target);
        spinning = false;
        PayPrize();
    }

    // Each peg sits on a segment border; the pointer ticks once for every border that passed it.
    private void SetAngle(float angle)
    {
        Turning.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
        if (anglePerItem > 0f)
        {
            var half = anglePerItem / 2f;
            var before = MathF.Floor((_lastAngle + half) / anglePerItem);
            var after = MathF.Floor((angle + half) / anglePerItem);
            if (after != before && TikPointSpinVol.instance is { IsDestroyed: false } pointer) pointer.Tick();
        }
        _lastAngle = angle;
    }

    private void PayPrize()
    {
        var store = World.Services.Storage;
        var coinKey = Wallet.CoinKey;
        var (coins, tickets, spin) = PrizeOf(itemNumber);
        store.Group(() =>
        {
            if (coins > 0) Wallet.Add(store, coinKey, coins);
            if (tickets > 0) Wallet.Add(store, StoredKeys.TicketCount, tickets);
            if (spin) store.SetString(StoredKeys.SpinDone, "no");
            store.SetInt(PendingKey, -1);
        });
        if (itemNumber is < 0 or >= 12) return;
        if (WinText != null)
        {
            WinText.Text = itemNumber < Messages.Length ? Messages[itemNumber] ?? "" : "";
            WinText.GameObject.SetActive(true);
        }
        CancelInvoke(nameof(CloseText));
        Invoke(nameof(CloseText), 4f);
        if (itemNumber == 0) return;
        if (Won != null) _audio?.PlayOneShot(Won);
        Paid?.Invoke();
        // The menu's totals, only while that menu is the live screen.
        if (MenuRollerCoasterUiZeltro.instance is { IsDestroyed: false } menu) menu.RefreshTotals();
    }

    private void ShowNoSpinNotice() =>
        NoSpinLeft?.SetActive(World.Services.Storage.GetString(StoredKeys.SpinDone) == "yes");

    /// <summary>The wheel's easing: fast at first, creeping into the last segment.</summary>
    public static float SlowDown(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return 1f - u * u * u;
    }
}

/// <summary>The wheel's pointer: it ticks whenever a peg passes it.</summary>
public sealed class TikPointSpinVol : Behaviour
{
    public static TikPointSpinVol? instance;

    public AudioClip? tik;

    /// <summary>Ticks played, for the screen's own feedback and for tests.</summary>
    public int Ticks { get; private set; }

    private AudioSource? _audio;

    protected override void Awake()
    {
        instance = this;
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetVolume(float volume)
    {
        if (_audio != null) _audio.Volume = volume;
    }

    public float Volume => _audio?.Volume ?? 0f;

    public void Tick()
    {
        Ticks++;
        if (tik != null) _audio?.PlayOneShot(tik);
    }
}
