using System.Numerics;
using Coaster.Game.Promotion;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The social and rating reward pop-up: subscribe to the video channel (2,000 coins), like the maker's
/// page (1,000 coins), rate the game (1,500 coins when the promotion document says rating pays), each
/// once per installation. Items: 0 subscribe, 2 rate, 4 like; the others are the screen's own.
/// </summary>
public sealed class SharePopUpAnimation : Behaviour
{
    public const int SubscribeCoins = 2000;
    public const int LikeCoins = 1000;
    public const int RateCoins = 1500;

    public List<GameObject?> buttons = [.. new GameObject?[6]];

    /// <summary>Raised after coins were paid, so the screen showing the pop-up can refresh its totals.</summary>
    public event Action? Paid;

    protected override void OnEnable()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is not { } b) continue;
            b.Transform.LocalScale = Vector3.Zero;
            World.Tweens.Scale(b, Vector3.One, i == 5 ? 0.5f : 0.7f).SetEase(Ease.Spring);
        }
        var store = World.Services.Storage;
        if (store.GetInt(StoredKeys.rateMePopUpStatus) == 1) Item(2)?.SetActive(false);
        if (store.GetInt(StoredKeys.subscriberStatus) == 1) Item(0)?.SetActive(false);
        if (store.GetInt(StoredKeys.fbStatus) == 1) Item(4)?.SetActive(false);
        SoundManager.instance?.PlayOneShot(Sounds.POPUP);
    }

    public void onBtnClick(string name)
    {
        var settings = World.Services.GameSettings;
        switch (name)
        {
            case "youTubeSubscribe":
                OutsideLink.Open(World, settings.VideoChannelUrl);
                PayOnce(StoredKeys.subscriberStatus, SubscribeCoins);
                Item(0)?.SetActive(false);
                break;
            case "fbLike":
                OutsideLink.Open(World, settings.FacebookUrl);
                PayOnce(StoredKeys.fbStatus, LikeCoins);
                Item(4)?.SetActive(false);
                break;
            case "rate Us":
                // Rating pays only when this game's promotion entry switches it on ("unlockmode" 0).
                PayOnce(StoredKeys.rateMePopUpStatus, ReadXML.rateme_id == "0" ? RateCoins : 0);
                OutsideLink.Open(World, settings.RateUrl);
                Item(2)?.SetActive(false);
                break;
            case "watchVideo":
                break;
            default:
                return;
        }
        closeBtn();
    }

    public void closeBtn() => GameObject.SetActive(false);

    // Each reward is paid with its done-mark in one write, and never a second time.
    private void PayOnce(string statusKey, int coins)
    {
        var store = World.Services.Storage;
        if (store.GetInt(statusKey) == 1) return;
        store.Group(() =>
        {
            if (coins > 0) Wallet.Add(store, Wallet.CoinKey, coins);
            store.SetInt(statusKey, 1);
        });
        if (coins > 0) Paid?.Invoke();
    }

    private GameObject? Item(int i) => i < buttons.Count ? buttons[i] : null;
}
