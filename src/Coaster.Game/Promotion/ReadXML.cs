using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Promotion;

/// <summary>
/// Downloads the promotion document once per run, reads this game's entry into class-wide values and
/// fetches the two pictures. Everything from the document is data: addresses are only fetched (https,
/// or http on this machine) or handed to the device's browser opener; nothing is run or used as a path.
/// Replies arrive through the web client on the main thread; pictures are decoded on a worker.
/// </summary>
public sealed class ReadXML : Behaviour
{
    /// <summary>The document is a handful of attributes; anything much bigger is not it.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>How much of an error page goes into the log line.</summary>
    public const int MaxLoggedBodyChars = 200;

    public const string FullPictureName = "crossPromo";
    public const string SmallPictureName = "downloadNow";

    // Configured on the object.
    public bool isPortrait;
    public int game_id;
    public Image? crossImageSprite;
    public GameObject? CrossPopUp;

    // Read from the document.
    public string? crossPromoImage;
    public string? downloadnow_link;

    // Class-wide: one copy for the run, read by the splash, the train selection and the share pop-up.
    public static bool isLoadOnce;
    public static XDocument? xmlDoc;
    public static string? crossPromoLink;
    public static string? promocode;
    public static string? rateme_text;
    public static string? rateme_id;
    public static string? downloadNow_gotolink;
    public static Texture2D? downloadTexture;

    private WorkerHandoff? _handoff;
    private int _picturesPending;

    /// <summary>True once this component asked for the document and every answer it led to has been handled.</summary>
    internal bool Finished => _documentHandled && _picturesPending == 0;

    /// <summary>Whether this component is the one that asked for the document.</summary>
    internal bool Requested { get; private set; }

    private bool _documentHandled;

    protected override void Start()
    {
        if (isLoadOnce) return;
        BeginDocument();
        isLoadOnce = true;
    }

    /// <summary>Opens the promoted game's link in the browser or store, when the document gave one.</summary>
    public void showCrossPromo()
    {
        if (crossPromoLink != null) World.Services.Device.OpenUrl(crossPromoLink);
    }

    /// <summary>Addresses the game fetches: https anywhere, http only on this machine (test servers).</summary>
    public static bool IsFetchable(string? address)
    {
        if (!OutsideAddress.IsOpenable(address)) return false;
        var uri = new Uri(address!, UriKind.Absolute);
        return uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback;
    }

    private void BeginDocument()
    {
        Requested = true;
        var log = World.Services.Log;
        var address = World.Services.GameSettings.PromotionDocumentUrl;
        if (string.IsNullOrEmpty(address))
        {
            log.Info("No promotion document address is set");
            _documentHandled = true;
            return;
        }
        if (!IsFetchable(address))
        {
            log.Info("The promotion document address is not an https address");
            _documentHandled = true;
            return;
        }
        _handoff = new WorkerHandoff(World);
        var world = World;
        world.Services.Web.Get(address, MaxDocumentBytes, reply => OnDocument(world, reply));
    }

    private void OnDocument(World world, WebResult reply)
    {
        _documentHandled = true;
        var log = world.Services.Log;
        // An error page is not the document, whatever it contains.
        if (!reply.Ok)
        {
            log.Info("Error While Sending: " + reply.Error);
            return;
        }
        if (!SafeXml.TryLoad(reply.Body, MaxDocumentBytes, out var document, out var error) || document == null)
        {
            log.Info("Promotion document refused: " + OneLine(error));
            return;
        }
        xmlDoc = document;
        if (!ReadValues(document, log)) return;
        BeginPicture(world, crossPromoImage, FullPictureName, texture => ShowFullPicture(world, texture));
        BeginPicture(world, downloadnow_link, SmallPictureName, texture => downloadTexture = texture);
    }

    /// <summary>Reads in the document's order and stops at the first thing missing; what was read stays.</summary>
    private bool ReadValues(XDocument document, ILog log)
    {
        var entryName = "g" + game_id.ToString(CultureInfo.InvariantCulture);
        var entry = SafeXml.SelectElements(document, "morvun/" + entryName).FirstOrDefault();
        if (entry == null)
        {
            log.Info("Promotion document has no entry " + entryName);
            return false;
        }
        var root = document.Root!;

        if (!Read(entry, isPortrait ? "imagep" : "imagel", log, out var image)) return false;
        crossPromoImage = image;
        if (!Read(entry, "linkto", log, out var link)) return false;
        crossPromoLink = link;
        if (!Read(root, "promo", log, out var promo)) return false;
        promocode = promo;
        if (!Read(entry, "ratetext", log, out var rateText)) return false;
        rateme_text = rateText;
        if (!Read(entry, "unlockmode", log, out var unlockMode)) return false;
        rateme_id = unlockMode;
        if (!Read(entry, "downloadnow", log, out var small)) return false;
        downloadnow_link = small;
        if (!Read(entry, "downloadnow_goto", log, out var smallLink)) return false;
        downloadNow_gotolink = smallLink;
        return true;
    }

    private static bool Read(XElement element, string attribute, ILog log, out string value)
    {
        var a = element.Attribute(attribute);
        if (a == null)
        {
            log.Info($"Promotion document has no \"{attribute}\" in {element.Name.LocalName}");
            value = "";
            return false;
        }
        value = a.Value;
        return true;
    }

    private void BeginPicture(World world, string? address, string name, Action<Texture2D> use)
    {
        var log = world.Services.Log;
        if (!IsFetchable(address))
        {
            log.Info("Promotion picture address is not an https address: " + name);
            return;
        }
        var decoder = world.Services.ImageDecoder;
        _picturesPending++;
        world.Services.Web.Get(address!, MaxPictureBytes, reply =>
        {
            if (!reply.Ok)
            {
                _picturesPending--;
                log.Info(reply.Error + ": " + LoggedBody(reply.Body));
                return;
            }
            _handoff!.Run(() => Decode(decoder, reply.Body, name), decoded =>
            {
                _picturesPending--;
                if (decoded.Texture == null) log.Info("Promotion picture refused: " + OneLine(decoded.Error));
                else use(decoded.Texture);
            }, failed =>
            {
                _picturesPending--;
                log.Info("Promotion picture refused: " + OneLine(failed.Message));
            });
        });
    }

    /// <summary>On the worker: the header's size is checked before the decoder sees a byte.</summary>
    private static (Texture2D? Texture, string Error) Decode(IImageDecoder decoder, byte[] body, string name)
    {
        if (!ImageHeader.CheckSize(body, ImageHeader.MaxSide, out var error)) return (null, error);
        try
        {
            return decoder.TryDecode(body, name, out var texture, out error) ? (texture, "") : (null, error);
        }
#pragma warning disable CA1031 // a faulty decoder must cost the picture, never the game
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return (null, ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Shown on whatever scene is up when the picture lands, through that scene's own component.</summary>
    private static void ShowFullPicture(World world, Texture2D texture)
    {
        // The whole texture, as the promotion pop-up shows it (centre pivot is the image's default).
        var sprite = new Sprite(texture.Name, texture, Color.White);
        foreach (var reader in world.FindObjectsOfType<ReadXML>(includeInactive: true))
        {
            if (reader.IsDestroyed) continue;
            if (reader.crossImageSprite is { IsDestroyed: false } image) image.Sprite = sprite;
            if (reader.CrossPopUp is { IsDestroyed: false } popUp) popUp.SetActive(true);
        }
    }

    private static string LoggedBody(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, MaxLoggedBodyChars * 4));
        if (text.Length > MaxLoggedBodyChars) text = text[..MaxLoggedBodyChars];
        return OneLine(text);
    }

    /// <summary>The log is one line per entry: outside text must not start new ones.</summary>
    private static string OneLine(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }
}
