/*
 * Tests the XML loader used for documents from outside: ordinary documents load from text or
 * bytes, while document type declarations, entities, broken markup and oversized input are
 * refused. Loading comes in two forms, one that throws an XmlException and one that returns false
 * with an error text, and the refusal cases run through both. Elements are then selected by a
 * slash-separated path.
 */
using System.Text;
using System.Xml;
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class SafeXmlTests
{
    /// <summary>
    /// The raw string drops the indentation and the first line break, so the text begins with the
    /// XML declaration, which may not have anything before it.
    /// </summary>
    private const string Promotion = """
        <?xml version="1.0" encoding="utf-8"?>
        <morvun promo="SPRING">
          <g1 imagep="https://a.example/p1.png" />
          <g2 imagep="https://a.example/p2.png" />
          <g3 imagep="https://a.example/p3.png" ratetext="Rate us" />
          <g3 imagep="https://a.example/second.png" />
        </morvun>
        """;

    [Fact]
    public void A_plain_document_reads_and_selects_by_path()
    {
        var doc = SafeXml.Load(Promotion, 10_000);
        Assert.Equal("SPRING", (string?)doc.Root!.Attribute("promo"));
        // The path starts with the root's own name, so "other/g3" finds nothing and "morvun" alone
        // gives the root. Of the two g3 entries, the first in document order is wanted.
        var entry = SafeXml.SelectElements(doc, "morvun/g3").First();
        Assert.Equal("https://a.example/p3.png", (string?)entry.Attribute("imagep"));
        Assert.Equal("Rate us", (string?)entry.Attribute("ratetext"));
        Assert.Empty(SafeXml.SelectElements(doc, "morvun/g4"));
        Assert.Empty(SafeXml.SelectElements(doc, "other/g3"));
        Assert.Single(SafeXml.SelectElements(doc, "morvun"));
    }

    [Fact]
    public void Bytes_with_a_declared_encoding_read_the_same_as_text()
    {
        Assert.True(SafeXml.TryLoad(Encoding.UTF8.GetBytes(Promotion), 10_000, out var doc, out var error), error);
        Assert.Equal("SPRING", (string?)doc!.Root!.Attribute("promo"));
    }

    public static TheoryData<string> Hostile => new()
    {
        // internal DTD
        """<?xml version="1.0"?><!DOCTYPE morvun [<!ELEMENT morvun ANY>]><morvun/>""",
        // external entity
        """<?xml version="1.0"?><!DOCTYPE morvun [<!ENTITY x SYSTEM "file:///etc/passwd">]><morvun a="&x;"/>""",
        // external DTD
        """<!DOCTYPE morvun SYSTEM "http://127.0.0.1:1/evil.dtd"><morvun/>""",
        // billion laughs
        """
        <?xml version="1.0"?>
        <!DOCTYPE lolz [
          <!ENTITY lol "lol">
          <!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
          <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
          <!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;">
        ]>
        <morvun>&lol4;</morvun>
        """,
        // an entity with no declaration
        """<morvun a="&x;"/>""",
        // not well-formed
        """<morvun><g3></morvun>""",
        "",
        "not xml at all",
    };

    /// <summary>
    /// The nested entities would grow to 1000 copies of "lol", or 3000 characters, which is under
    /// the limit of 10,000. The size limit therefore cannot be what refuses them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void Dtds_entities_and_malformed_text_are_refused(string text)
    {
        Assert.Throws<XmlException>(() => SafeXml.Load(text, 10_000));
        Assert.False(SafeXml.TryLoad(Encoding.UTF8.GetBytes(text), 10_000, out var doc, out var error));
        Assert.Null(doc);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_document_over_the_limit_is_refused_from_text_and_from_bytes()
    {
        // The text is 5017 characters long, over the limit of 1000 and under 10,000, so the last
        // load shows that only the limit caused the refusals.
        var big = "<morvun>" + new string('x', 5000) + "</morvun>";
        Assert.Throws<XmlException>(() => SafeXml.Load(big, 1000));
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(big));
        Assert.Throws<XmlException>(() => SafeXml.Load(stream, 1000));
        Assert.NotNull(SafeXml.Load(big, 10_000));
    }

    /// <summary>
    /// The .NET XML reader settings take a document limit of 0 as unlimited, so the loader has to
    /// reject 0 itself instead of passing it on.
    /// </summary>
    [Fact]
    public void A_limit_of_zero_is_not_taken_as_no_limit() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SafeXml.Load("<morvun/>", 0));
}
