/*
 * Checks how ReadXML fetches a promotion document, copies one game's entry into its fields and
 * loads two pictures. A test builds a PromotionRig, adds a reader, runs frames until the reader
 * finishes, then looks at the values, the log, the device and the requests the server saw. Many of
 * those values are static members of ReadXML, so they outlive a rig and are reset before every
 * test. The server is shared by the whole class, so its request list can already hold entries from
 * earlier tests.
 */
using Coaster.Game.Promotion;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Promotion;

/// <summary>
/// The collection keeps these tests from running in parallel with others of the same name, which
/// matters because the statics they read are common to the process.
/// </summary>
[Collection("GameStatics")]
public sealed class ReadXMLTests : IClassFixture<PromotionServer>, IDisposable
{
    private readonly PromotionServer _server;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// The rig of the running test, kept here so Dispose can close it even when an assertion
    /// throws. Tests that build a rig by hand must store it here too.
    /// </summary>
    private PromotionRig? _rig;

    public ReadXMLTests(PromotionServer server, ITestOutputHelper output)
    {
        _server = server;
        _output = output;
        // Without this reset, values left by an earlier test would break the null checks and could
        // stop a new reader from downloading.
        PromotionRig.ResetStatics();
    }

    public void Dispose() => _rig?.Dispose();

    /// <summary>A rig reading from this server's <paramref name="path"/>, or from an address given whole.</summary>
    private PromotionRig Rig(string path, TimeSpan? timeout = null) =>
        _rig = new PromotionRig(path.StartsWith("/docs/", StringComparison.Ordinal) || path.StartsWith("/morvun/", StringComparison.Ordinal)
            ? _server.Url(path)
            : path, timeout: timeout);

    /// <summary>
    /// Runs one reader to its end, so callers may assert at once. The default game id 3 matches
    /// entry g3; tests that must look at the state midway use Rig and step the frames themselves.
    /// </summary>
    private (PromotionRig Rig, ReadXML Reader) Read(string path, bool portrait = true, int gameId = 3, TimeSpan? timeout = null)
    {
        var rig = Rig(path, timeout);
        var reader = rig.AddReader(portrait, gameId);
        rig.RunUntilFinished(reader);
        return (rig, reader);
    }

    private static Image Picture(ReadXML reader) => reader.crossImageSprite!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_values_come_from_this_games_entry_and_both_pictures_arrive(bool portrait)
    {
        // The address begins with /morvun/, so Rig turns it into one on the test server.
        var (rig, reader) = Read("/morvun/morvun.xml", portrait);

        Assert.Equal(_server.Url(portrait ? PromotionServer.PortraitPath : PromotionServer.LandscapePath), reader.crossPromoImage);
        Assert.Equal("https://store.example/promoted", ReadXML.crossPromoLink);
        Assert.Equal("SPRING24", ReadXML.promocode);
        Assert.Equal("Rate game 3", ReadXML.rateme_text);
        Assert.Equal("0", ReadXML.rateme_id);
        Assert.Equal(_server.Url(PromotionServer.SmallPath), reader.downloadnow_link);
        Assert.Equal("https://store.example/download3", ReadXML.downloadNow_gotolink);
        Assert.NotNull(ReadXML.xmlDoc);

        // Only g3's pictures were asked for, and the one for this orientation.
        Assert.DoesNotContain(_server.Paths, p => p.Contains("p1", StringComparison.Ordinal) || p.Contains("l2", StringComparison.Ordinal));
        // Size and colour differ by orientation, so a swapped picture fails here even if the
        // address check above passed.
        var expected = portrait ? PromotionServer.PortraitSize : PromotionServer.LandscapeSize;
        var sprite = Picture(reader).Sprite!;
        Assert.Equal(expected, (sprite.Texture!.Width, sprite.Texture.Height));
        Assert.Equal(portrait ? Coaster.Runtime.Rendering.Color.Red : Coaster.Runtime.Rendering.Color.Green, sprite.Texture.GetPixel(1, 1));
        Assert.True(reader.CrossPopUp!.ActiveSelf);
        Assert.Equal(PromotionServer.SmallSize, (ReadXML.downloadTexture!.Width, ReadXML.downloadTexture.Height));
        Assert.Empty(rig.Log.Lines);
    }

    [Theory]
    [InlineData("/morvun/morvun.xml", "0")]
    [InlineData("/docs/unlock1.xml", "1")]
    public void Unlockmode_reaches_rateme_id_as_it_is(string path, string expected)
    {
        Read(path);
        Assert.Equal(expected, ReadXML.rateme_id);
    }

    [Fact]
    public void The_first_entry_with_the_id_is_read_even_when_others_come_first()
    {
        // g1 stands first in this document; game 1 must not read g3, nor game 3 read g1.
        Read("/docs/unlock1.xml", gameId: 1);
        Assert.Equal("https://store.example/g1", ReadXML.crossPromoLink);
        Assert.Equal("Rate game 1", ReadXML.rateme_text);
    }

    [Fact]
    public void A_later_reader_in_the_same_run_downloads_nothing()
    {
        var (rig, first) = Read("/docs/only3.xml");
        // Counted after the first reader has finished, so any increase can only come from the
        // second one.
        var before = _server.Paths.Count;
        var link = ReadXML.crossPromoLink;

        var again = rig.AddReader();
        // Thirty frames give the second reader time to start a request if it were going to.
        rig.Host.RunFrames(30);

        Assert.True(first.Requested);
        Assert.False(again.Requested);
        Assert.Equal(before, _server.Paths.Count);
        Assert.Equal(1, _server.Requests("/docs/only3.xml"));
        // Same compares references: an equal string parsed again from a second document would
        // fail.
        Assert.Same(link, ReadXML.crossPromoLink);
        Assert.False(again.CrossPopUp!.ActiveSelf);
    }

    [Fact]
    public void The_pop_up_shows_on_the_scene_that_is_up_when_the_picture_lands()
    {
        // Uses Rig instead of Read because the test has to change scenes while the full picture is
        // still pending.
        var rig = Rig("/docs/slow.xml");
        ReadXML? splash = null, menu = null;
        // Each scene builder keeps its reader in a local, so both can be inspected after the scene
        // change.
        rig.World.Scenes.Register("SplashScreen", w => splash = PromotionRig.AddReader(w));
        rig.World.Scenes.Register("Menu", w => menu = PromotionRig.AddReader(w));
        rig.World.Scenes.LoadScene("SplashScreen");
        var starter = splash!;
        // The document is read, the small picture lands, the full one is held back by the server.
        rig.RunUntil(() => ReadXML.downloadTexture != null && _server.Requests(PromotionServer.SlowPath) == 1);

        // The change must come before the release below; otherwise the picture would land while
        // the starting reader's scene is still up.
        rig.World.Scenes.LoadScene("Menu");
        rig.Host.RunFrames(2);
        _server.ReleaseSlowPicture();
        // The wait is on the destroyed reader, since it made the request and is the one that gets
        // marked finished.
        rig.RunUntilFinished(starter);

        Assert.True(starter.IsDestroyed);
        // The menu's reader asked for nothing, yet its pop-up opens and its image gets the sprite
        // from the first reader's download.
        Assert.False(menu!.Requested);
        Assert.True(menu.CrossPopUp!.ActiveSelf);
        Assert.Equal(PromotionServer.PortraitSize.H, Picture(menu).Sprite!.Texture!.Height);
    }

    [Fact]
    public void ShowCrossPromo_opens_the_link_through_the_device()
    {
        var (rig, reader) = Read("/morvun/morvun.xml");
        reader.showCrossPromo();
        // Comparing the whole list also proves that the link was opened once and not twice.
        Assert.Equal(["https://store.example/promoted"], rig.Device.Opened);
    }

    [Fact]
    public void A_link_that_is_not_a_web_address_is_never_opened()
    {
        var (rig, reader) = Read("/docs/badlink.xml");
        // The link is stored just as the document gives it; it is showCrossPromo that declines to
        // open it.
        Assert.Equal("file:///etc/passwd", ReadXML.crossPromoLink);
        reader.showCrossPromo();
        Assert.Empty(rig.Device.Opened);
    }

    [Fact]
    public void Without_a_document_showCrossPromo_opens_nothing()
    {
        var rig = Rig("");
        var reader = rig.AddReader();
        // Two frames let the reader start and give up, so the call below meets a link that was
        // never set.
        rig.Host.RunFrames(2);
        reader.showCrossPromo();
        Assert.Empty(rig.Device.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/morvun/morvun.xml")]
    [InlineData("http://promo.example/morvun/morvun.xml")]
    [InlineData("/etc/passwd")]
    public void An_unset_or_unfetchable_address_downloads_nothing_and_logs_one_line(string address)
    {
        // None of these addresses begins with /docs/ or /morvun/, so Rig hands them over
        // unchanged. "/etc/passwd" therefore reaches the reader as a bare path.
        var rig = Rig(address);
        var reader = rig.AddReader();
        rig.Host.RunFrames(10);

        Assert.True(reader.Finished);
        Assert.Equal(0, rig.World.Services.Web.InFlight);
        // The flag is set even though no request was made.
        Assert.True(ReadXML.isLoadOnce);
        Assert.Single(rig.Log.Lines);
        Assert.Null(ReadXML.crossPromoLink);
    }

    /// <summary>
    /// Pairs a path with the start of its log line. Transport and HTTP errors share one prefix,
    /// documents the parser rejects share another, and a readable document without g3 has its own.
    /// Only the start is compared because the rest can be wording from the system or the parser.
    /// </summary>
    public static TheoryData<string, string> DocumentFailures() => new()
    {
        { "refused", "Error While Sending: " },
        { "/docs/404", "Error While Sending: HTTP/1.1 404 Not Found" },
        { "/docs/500", "Error While Sending: HTTP/1.1 500 Internal Server Error" },
        { "/docs/reset", "Error While Sending: " },
        { "/docs/flood", "Error While Sending: Body too large" },
        { "/docs/flood-unsized", "Error While Sending: Body too large" },
        { "/docs/loop", "Error While Sending: Too many redirects" },
        { "/docs/xmlerror404.xml", "Error While Sending: HTTP/1.1 404 Not Found" },
        { "/docs/dtd.xml", "Promotion document refused: " },
        { "/docs/external.xml", "Promotion document refused: " },
        { "/docs/laughs.xml", "Promotion document refused: " },
        { "/docs/malformed.xml", "Promotion document refused: " },
        { "/docs/noentry.xml", "Promotion document has no entry g3" },
    };

    [Theory]
    [MemberData(nameof(DocumentFailures))]
    public void A_document_that_fails_sets_nothing_fetches_no_picture_and_the_game_runs_on(string path, string logStart)
    {
        // "refused" is a marker, not a path: it selects an address where the connection is turned
        // down. The other rows name documents on the test server.
        var url = path == "refused" ? PromotionServer.RefusingUrl("/morvun/morvun.xml") : _server.Url(path);
        var before = _server.Paths.Count;
        var (rig, reader) = Read(url);
        foreach (var line in rig.Log.Lines) _output.WriteLine(line);

        Assert.Single(rig.Log.Lines);
        Assert.StartsWith(logStart, rig.Log.Lines[0], StringComparison.Ordinal);
        // A single log entry could still contain a line break, for example from an error message,
        // so that is checked apart from the count.
        Assert.DoesNotContain('\n', rig.Log.Lines[0]);
        Assert.Null(ReadXML.crossPromoLink);
        Assert.Null(ReadXML.promocode);
        Assert.Null(ReadXML.rateme_id);
        Assert.Null(ReadXML.downloadTexture);
        Assert.Null(reader.crossPromoImage);
        Assert.False(reader.CrossPopUp!.ActiveSelf);
        // Skips requests made before this test, then checks that neither a picture nor the secret
        // path was asked for.
        Assert.DoesNotContain(_server.Paths.Skip(before), p => p.StartsWith("/pics/", StringComparison.Ordinal) || p == PromotionServer.SecretPath);
        // The document without the entry is well formed, so it may remain in xmlDoc; the other
        // failures must leave nothing there.
        if (path != "/docs/noentry.xml") Assert.Null(ReadXML.xmlDoc);

        var ticks = rig.Probe.Ticks;
        rig.Host.RunFrames(60);
        // Sixty frames are one second of game time and the probe ticks ten times in it, so a
        // stalled loop would show fewer.
        Assert.Equal(ticks + 10, rig.Probe.Ticks);
    }

    [Fact]
    public void A_missing_attribute_stops_reading_there_and_keeps_what_came_before()
    {
        var before = _server.Paths.Count;
        var (rig, reader) = Read("/docs/noattr.xml");

        // The attributes are read in order: image, link and promocode come before the missing
        // ratetext and are kept, while those after it stay null.
        Assert.Equal(_server.Url(PromotionServer.PortraitPath), reader.crossPromoImage);
        Assert.Equal("https://store.example/promoted", ReadXML.crossPromoLink);
        Assert.Equal("SPRING24", ReadXML.promocode);
        Assert.Null(ReadXML.rateme_text);
        Assert.Null(ReadXML.rateme_id);
        Assert.Null(ReadXML.downloadNow_gotolink);
        Assert.Equal(["Promotion document has no \"ratetext\" in g3"], rig.Log.Lines);
        // The image address was already known, but only the document was requested: pictures are
        // not fetched once reading has stopped.
        Assert.Equal(["/docs/noattr.xml"], _server.Paths.Skip(before));
        Assert.False(reader.CrossPopUp!.ActiveSelf);
    }

    [Fact]
    public void A_server_that_never_answers_leaves_the_frame_loop_running_until_the_time_limit()
    {
        var rig = Rig("/docs/hang", TimeSpan.FromSeconds(3));
        var reader = rig.AddReader();

        rig.Host.RunFrames(120);

        // Two seconds of game time went by at the normal rate while the request waited.
        Assert.Equal(2.0, rig.World.Clock.Time, 3);
        // Two seconds at ten ticks a second make 20; 19 is accepted because the last tick may fall
        // just past the final frame.
        Assert.InRange(rig.Probe.Ticks, 19, 20);
        Assert.Equal(1, rig.World.Services.Web.InFlight);
        Assert.False(reader.Finished);

        // Carries on to the time limit, which must end the request as an ordinary logged error.
        rig.RunUntilFinished(reader);
        Assert.Equal(["Error While Sending: Request timeout"], rig.Log.Lines);
        Assert.Null(ReadXML.crossPromoLink);
    }

    /// <summary>
    /// These are whole log lines, not prefixes. The first two pictures arrive but are refused for
    /// their content, the second because 20000 exceeds 4096; the third shows the HTTP error
    /// followed by the response body.
    /// </summary>
    public static TheoryData<string, string> PictureFailures() => new()
    {
        { "/docs/notimage.xml", "Promotion picture refused: Not a PNG or JPEG picture" },
        { "/docs/hugeheader.xml", "Promotion picture refused: Picture of 20000x20000 is larger than 4096x4096" },
        { "/docs/pic404.xml", "HTTP/1.1 404 Not Found: no picture here" },
    };

    [Theory]
    [MemberData(nameof(PictureFailures))]
    public void A_bad_full_picture_is_logged_and_skipped_and_the_small_one_still_arrives(string path, string line)
    {
        var (rig, reader) = Read(path);

        // One line in all means the small picture logged nothing.
        Assert.Equal([line], rig.Log.Lines);
        Assert.Null(Picture(reader).Sprite);
        Assert.False(reader.CrossPopUp!.ActiveSelf);
        Assert.NotNull(ReadXML.downloadTexture);
        Assert.Equal("0", ReadXML.rateme_id);
        // Refused by the header: only the small picture ever reached the decoder.
        Assert.Equal(1, rig.Decoder.Calls);
    }

    [Fact]
    public void Picture_addresses_that_are_plain_http_elsewhere_are_not_fetched()
    {
        var (rig, reader) = Read("/docs/remote-http.xml");

        // The address is kept as written even though it is not fetched.
        Assert.Equal("http://pictures.example" + PromotionServer.PortraitPath, reader.crossPromoImage);
        // One line for the full picture and one for the small one.
        Assert.Equal(2, rig.Log.Lines.Count);
        Assert.All(rig.Log.Lines, l => Assert.StartsWith("Promotion picture address is not an https address", l, StringComparison.Ordinal));
        Assert.Equal(0, rig.Decoder.Calls);
        Assert.Null(ReadXML.downloadTexture);
    }

    [Fact]
    public void Pictures_from_a_refusing_host_log_the_error_and_leave_the_values()
    {
        var refused = PromotionServer.RefusingUrl("");
        // Only the document's address is answered here. Null for anything else passes the request
        // to Fallback, and {base} makes the picture addresses point at the refusing port.
        var web = new StubWebClient(url => url == "https://promo.example/morvun/morvun.xml"
            ? StubWebClient.Ok(PromotionServer.Document(PromotionServer.Entry(3)).Replace("{base}", refused, StringComparison.Ordinal))
            : null);
        // The document from a stand-in, the pictures from a real client pointed at a closed port.
        using var http = new HttpWebClient(TimeSpan.FromSeconds(10));
        // Must be set before the reader runs, or the stub would answer the pictures with its own
        // 404.
        web.Fallback = http;
        _rig = new PromotionRig("https://promo.example/morvun/morvun.xml", web);
        var reader = _rig.AddReader();
        _rig.RunUntilFinished(reader);

        Assert.Equal(2, _rig.Log.Lines.Count);
        // The line is the error, a colon and the response body; a refused connection has no body,
        // so nothing follows the colon.
        Assert.All(_rig.Log.Lines, l => Assert.EndsWith(": ", l, StringComparison.Ordinal));
        Assert.Equal("0", ReadXML.rateme_id);
        Assert.Null(ReadXML.downloadTexture);
    }
}
