/*
 * Feeds the promotion reader 1000 damaged inputs and checks that no exception gets out of the
 * frame loop. Each run resets the statics, damages the document through Mutate (raw bytes) or
 * Rearrange (well-formed XML), and may damage the pictures through MutatePicture. A stub web
 * client serves the results to a new PromotionRig, which steps frames until the reader is
 * finished. Counters gathered on the way show how deep the runs got, and the closing assertions
 * demand that enough of them parsed and decoded.
 */
using System.Text;
using System.Xml.Linq;
using Coaster.Game.Promotion;
using Coaster.Runtime.Rendering;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Promotion;

/// <summary>
/// A thousand damaged documents and pictures, made from the good ones by a seeded generator: whatever
/// arrives, nothing escapes the reader, every download comes to an end and the frame loop goes on.
/// </summary>
[Collection("GameStatics")]
public sealed class ReadXMLFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// An https address, since the reader refuses pictures from plain http hosts elsewhere; nothing
    /// connects to it, because the stub answers in its place.
    /// </summary>
    private const string Host = "https://promo.test";
    private const string DocumentUrl = Host + "/morvun/morvun.xml";
    private const int Runs = 1000;

    /// <summary>
    /// Pieces aimed at particular stages: broken markup, illegal characters, entities and DOCTYPEs,
    /// false encodings, names close to g3, empty or hostile attribute values, and one very long
    /// text.
    /// </summary>
    private static readonly string[] Snippets =
    [
        "<", ">", "&", "&amp;", "&#0;", "&#x110000;", "&lol;", "\"", "'", "=", "/>", "</morvun>", "<g3 ", "g3", "g03", "g-3",
        "<!DOCTYPE morvun [<!ENTITY a \"b\">]>", "<!DOCTYPE morvun SYSTEM \"file:///etc/passwd\">", "<!--", "-->", "<![CDATA[", "]]>",
        "<?xml version=\"1.0\" encoding=\"utf-32\"?>", "<?xml version=\"1.0\" encoding=\"no-such\"?>", " xmlns=\"urn:x\"",
        " imagep=\"\"", " unlockmode=\"1\"", " imagep=\"file:///etc/passwd\"", " linkto=\"javascript:alert(1)\"",
        "https://", Host + "/pics/huge.png", "\0", "\uFFFE", "\r\n", new string('A', 5000), "%s%n",
    ];

    [Fact]
    public void No_damaged_document_or_picture_escapes_the_reader()
    {
        // A fixed seed, so that the sequence of draws is the same in each execution; one more draw
        // anywhere shifts the damage of all later runs.
        var random = new Random(20260101);
        var good = Encoding.UTF8.GetBytes(PromotionServer.Good.Replace("{base}", Host, StringComparison.Ordinal));
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [Host + PromotionServer.PortraitPath] = PromotionServer.Png(4, 8, Color.Red),
            [Host + PromotionServer.LandscapePath] = PromotionServer.Png(8, 4, Color.Green),
            [Host + PromotionServer.SmallPath] = PromotionServer.Png(2, 2, Color.Blue),
            [Host + "/pics/huge.png"] = PromotionServer.HugePngHeader(),
        };
        var escaped = new List<string>();
        int parsed = 0, allValues = 0, pictureRequests = 0, decoded = 0, popUps = 0;
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);

        for (var run = 0; run < Runs; run++)
        {
            // Without this the second run would find the statics of the first and download
            // nothing.
            PromotionRig.ResetStatics();
            var document = random.Next(2) == 0 ? Mutate(random, good) : Rearrange(random, good);
            var damagePictures = random.Next(2) == 0;
            // Damaged addresses inside the document lead to null, the stub's answer for an address
            // it does not know. A picture is damaged anew for each request.
            var web = new StubWebClient(url =>
                url == DocumentUrl ? StubWebClient.Ok(document)
                : pictures.TryGetValue(url, out var png) ? StubWebClient.Ok(damagePictures ? MutatePicture(random, png) : png)
                : null);
            using var rig = new PromotionRig(DocumentUrl, web);
            try
            {
                var reader = rig.AddReader(portrait: random.Next(2) == 0);
                rig.RunUntilFinished(reader, seconds: 10);
                // A few frames more, so that an exception thrown just after the reader finished
                // still falls inside the try.
                rig.Host.RunFrames(3);
                if (ReadXML.xmlDoc != null) parsed++;
                // The download link's target is the last value read, as the missing-attribute case
                // shows, so having it means that the whole entry was read.
                if (ReadXML.downloadNow_gotolink != null) allValues++;
                // One request is for the document itself; the rest are pictures.
                pictureRequests += web.Requested.Count - 1;
                // Up to two pictures per run: the small one is seen by its texture, the full one
                // by the pop-up it opens.
                decoded += (ReadXML.downloadTexture != null ? 1 : 0) + (reader.CrossPopUp!.ActiveSelf ? 1 : 0);
                popUps += reader.CrossPopUp.ActiveSelf ? 1 : 0;
                foreach (var line in rig.Log.Lines)
                {
                    // Groups log lines by the text before the first colon, so that "Promotion
                    // document refused: ..." counts as one kind whatever the detail.
                    var kind = line.Split(':')[0];
                    lines[kind] = lines.GetValueOrDefault(kind) + 1;
                }
            }
            catch (Exception ex) when (ex is not TimeoutException)
            {
                escaped.Add($"run {run}: {ex.GetType().Name}: {ex.Message}");
            }
        }

        output.WriteLine($"{Runs} runs: {parsed} parsed, {allValues} read every value, {pictureRequests} picture requests, " +
                         $"{decoded} pictures decoded, {popUps} pop-ups shown, {escaped.Count} exceptions escaped");
        foreach (var (kind, count) in lines.OrderByDescending(p => p.Value)) output.WriteLine($"  {count,5}  {kind}");
        Assert.Empty(escaped);
        // The generator must reach every stage, or it proves little.
        Assert.InRange(parsed, 50, Runs - 50);
        Assert.True(decoded > 50);
    }

    /// <summary>
    /// Applies one to four edits to the raw bytes, so the result may be neither valid UTF-8 nor
    /// XML, and may even be empty.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] good)
    {
        var data = new List<byte>(good);
        var count = random.Next(1, 5);
        for (var i = 0; i < count; i++)
        {
            // May equal the length, which is a valid place to insert but not to overwrite; the
            // cases below clamp or guard for that.
            var at = random.Next(data.Count + 1);
            switch (random.Next(6))
            {
                case 0 when data.Count > 0:
                    data[Math.Min(at, data.Count - 1)] = (byte)random.Next(256);
                    break;
                case 1:
                    // Clamped to what is left: with 100 bytes, at 95 and a draw of 12, only 5 are
                    // removed.
                    data.RemoveRange(Math.Min(at, data.Count), Math.Min(random.Next(1, 20), data.Count - Math.Min(at, data.Count)));
                    break;
                // Two of the six draws insert a snippet, which makes this the most frequent
                // damage.
                case 2:
                case 3:
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Snippets[random.Next(Snippets.Length)]));
                    break;
                case 4 when at < data.Count:
                    // Copies a run of up to 79 bytes to a second random place, which tends to
                    // double or split tags.
                    var length = Math.Min(random.Next(1, 80), data.Count - at);
                    data.InsertRange(random.Next(data.Count + 1), data.GetRange(at, length));
                    break;
                default:
                    // Mostly small damage: a truncation only now and then.
                    if (random.Next(4) == 0) data.RemoveRange(at, data.Count - at);
                    break;
            }
        }
        return [.. data];
    }

    /// <summary>Well-formed damage: entries and attributes dropped, renamed, doubled or given odd values.</summary>
    private static byte[] Rearrange(Random random, byte[] good)
    {
        var document = XDocument.Parse(Encoding.UTF8.GetString(good));
        var root = document.Root!;
        for (var i = random.Next(1, 4); i > 0; i--)
        {
            // Listed again in each round, because the round before may have removed or added
            // entries.
            var elements = root.Elements().ToList();
            var attributes = root.Attributes().Concat(elements.SelectMany(e => e.Attributes())).ToList();
            switch (random.Next(6))
            {
                case 0 when attributes.Count > 0:
                    attributes[random.Next(attributes.Count)].Remove();
                    break;
                case 1 when attributes.Count > 0:
                    // Characters that XML forbids, such as the NUL among the snippets, are
                    // dropped; otherwise ToString below would throw in the test itself.
                    attributes[random.Next(attributes.Count)].Value = new string(Snippets[random.Next(Snippets.Length)].Where(System.Xml.XmlConvert.IsXmlChar).ToArray());
                    break;
                case 2 when elements.Count > 0:
                    elements[random.Next(elements.Count)].Remove();
                    break;
                case 3 when elements.Count > 0:
                    // Gives g-1 to g4, so an entry may become a second g3 or g3 may vanish.
                    elements[random.Next(elements.Count)].Name = "g" + random.Next(-1, 5);
                    break;
                case 4 when elements.Count > 0:
                    // The copy goes first, so a doubled g3 may end up ahead of the original.
                    var copy = new XElement(elements[random.Next(elements.Count)]);
                    root.AddFirst(copy);
                    break;
                default:
                    root.Name = random.Next(3) == 0 ? "Morvun" : "morvun";
                    break;
            }
        }
        return Encoding.UTF8.GetBytes(document.ToString());
    }

    private static byte[] MutatePicture(Random random, byte[] png)
    {
        // The good pictures are shared by all runs, so the damage goes into a copy.
        var data = (byte[])png.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Cut off anywhere, possibly down to no bytes, but always shorter than the
                // original.
                return data[..random.Next(data.Length)];
            case 1:
                // Header fields: size, depth, colour type, interlace.
                data[random.Next(16, 29)] = (byte)random.Next(256);
                return data;
            default:
                for (var i = random.Next(1, 4); i > 0; i--) data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
        }
    }
}
