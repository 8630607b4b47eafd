using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>
/// Opens an outside address from the settings (rating page, privacy policy, terms, more games, social
/// pages). Where no usable address is configured, the screen says so for a moment instead of a button
/// that silently does nothing.
/// </summary>
public sealed class OutsideLink : Behaviour
{
    public const float NoticeSeconds = 2.5f;

    /// <summary>The "no address" notice of this screen.</summary>
    public GameObject? Notice;

    /// <summary>Opens <paramref name="url"/> through the screen's link component, or directly where the screen has none.</summary>
    public static bool Open(World world, string url)
    {
        if (world.FindObjectOfType<OutsideLink>() is { IsDestroyed: false } link) return link.Open(url);
        return world.Services.Device.OpenUrl(url);
    }

    public bool Open(string url)
    {
        if (World.Services.Device.OpenUrl(url)) return true;
        World.Services.Log.Info("No address configured for this link");
        if (Notice == null) return false;
        Notice.Transform.SetAsLastSibling();
        Notice.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), NoticeSeconds);
        return false;
    }

    public void HideNotice() => Notice?.SetActive(false);
}
