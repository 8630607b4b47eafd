using System.Xml;
using System.Xml.Linq;

namespace Coaster.Runtime.Services;

/// <summary>
/// Reads XML that came from outside. Document type declarations are refused outright (so no entity
/// can expand, nor any outside file or address be fetched), and the document has a size limit.
/// Any refusal or malformed input throws <see cref="XmlException"/>; <see cref="TryLoad"/> reports it instead.
/// </summary>
public static class SafeXml
{
    public static XDocument Load(string text, int maxChars)
    {
        ArgumentNullException.ThrowIfNull(text);
        var settings = Settings(maxChars);
        if (text.Length > maxChars)
            throw new XmlException($"The document is longer than the limit of {maxChars} characters.");
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    /// <summary>Reads from a stream (for example a downloaded body); the encoding comes from the document.</summary>
    public static XDocument Load(Stream stream, int maxChars)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = XmlReader.Create(stream, Settings(maxChars));
        return XDocument.Load(reader);
    }

    public static bool TryLoad(byte[] body, int maxChars, out XDocument? document, out string error)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            using var stream = new MemoryStream(body, writable: false);
            document = Load(stream, maxChars);
            error = "";
            return true;
        }
        catch (XmlException ex)
        {
            document = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Elements by a path of names from the root: "morvun/g3" is every "g3" child of a root named
    /// "morvun"; "morvun" is the root itself. Names match exactly; no match gives nothing.
    /// </summary>
    public static IEnumerable<XElement> SelectElements(XDocument document, string path)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(path);
        var names = path.Split('/');
        if (document.Root == null || document.Root.Name.LocalName != names[0] || document.Root.Name.Namespace != XNamespace.None)
            return [];
        IEnumerable<XElement> current = [document.Root];
        foreach (var name in names.Skip(1))
            current = current.Elements(XName.Get(name));
        return current;
    }

    private static XmlReaderSettings Settings(int maxChars)
    {
        // Zero would mean "no limit" to the reader.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxChars);
        return new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = maxChars,
            MaxCharactersFromEntities = 0,
        };
    }
}
