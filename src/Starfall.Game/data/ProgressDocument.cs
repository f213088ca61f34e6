using System.Text;
using System.Xml;

namespace Starfall.Game;

/// <summary>
/// Reads and writes the progress document (see LedgerSerializer for its shape). The reader is lenient about
/// the form (declaration, namespace declarations, whitespace, attribute order, unknown elements and attributes)
/// and strict about the values: a boolean other than true/false/1/0, a number that does not parse, a root
/// that is not WorldMap in no namespace, or anything the XML reader refuses makes the whole document unreadable.
/// </summary>
public static class ProgressDocument
{
    /// <summary>About 12000 records; a document longer than this is refused, never half-read.</summary>
    public const int MaxCharacters = 1 << 20;

    const string Root = "WorldMap", MapsElement = "Maps", MapElement = "Map", KeyElement = "key";

    static readonly XmlReaderSettings ReadSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    static readonly XmlWriterSettings WriteSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Entitize,
    };

    /// <summary>The document for these records, in list order, with the store key it lives under.</summary>
    public static string Write(IReadOnlyList<Player> maps, string key)
    {
        using var buffer = new MemoryStream();
        using (var w = XmlWriter.Create(buffer, WriteSettings))
        {
            w.WriteStartDocument();
            w.WriteStartElement(Root);
            w.WriteAttributeString("xmlns", "xsi", null, "http://www.w3.org/2001/XMLSchema-instance");
            w.WriteAttributeString("xmlns", "xsd", null, "http://www.w3.org/2001/XMLSchema");
            w.WriteStartElement(MapsElement);
            foreach (var p in maps)
            {
                w.WriteStartElement(MapElement);
                w.WriteAttributeString("Level", XmlConvert.ToString(p.Level));
                if (p.Name != null) w.WriteAttributeString("Name", p.Name);
                w.WriteAttributeString("Locked", XmlConvert.ToString(p.UnLocked));
                w.WriteAttributeString("Stars", XmlConvert.ToString(p.Stars));
                w.WriteAttributeString("HightScore", XmlConvert.ToString(p.HightScore));
                w.WriteEndElement();
            }
            w.WriteEndElement();
            w.WriteElementString(KeyElement, key);
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>
    /// The records of a whole document as fresh objects, or null with the reason when any part of it is
    /// unreadable. An empty document is unreadable too.
    /// </summary>
    public static List<Player>? Read(string text, out string error)
    {
        try
        {
            var maps = new List<Player>();
            // a byte order mark that came through as text (a file saved by an editor) is not content
            if (text.StartsWith('\uFEFF')) text = text[1..];
            using var reader = XmlReader.Create(new StringReader(text), ReadSettings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != Root || reader.NamespaceURI != "")
            {
                error = $"its root element is {Describe(reader)}, not {Root}";
                return null;
            }
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
                {
                    if (reader.NodeType != XmlNodeType.Element) { reader.Skip(); continue; }
                    if (Is(reader, MapsElement)) ReadMaps(reader, maps);
                    else reader.Skip(); // the key, and anything unknown
                }
            }
            // the rest must be well-formed too: a document with something torn or glued after its root is not whole
            while (reader.Read()) { }
            error = "";
            return maps;
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            // the reader's own words for a DTD are advice to programmers on how to let it in
            error = e is XmlException && text.Contains("<!DOCTYPE", StringComparison.Ordinal)
                ? "it declares a document type (<!DOCTYPE>), which a progress document never has and the game does not read"
                : e.Message;
            return null;
        }
    }

    static bool Is(XmlReader r, string name) => r.LocalName == name && r.NamespaceURI == "";

    static string Describe(XmlReader r) =>
        r.NodeType != XmlNodeType.Element ? "missing" : r.NamespaceURI == "" ? $"'{r.LocalName}'" : $"'{r.LocalName}' in the namespace '{r.NamespaceURI}'";

    static void ReadMaps(XmlReader reader, List<Player> maps)
    {
        if (reader.IsEmptyElement) { reader.Read(); return; }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            if (reader.NodeType == XmlNodeType.Element && Is(reader, MapElement)) maps.Add(ReadMap(reader, maps.Count + 1));
            reader.Skip();
        }
        reader.Read();
    }

    static Player ReadMap(XmlReader reader, int index)
    {
        var p = new Player();
        if (!reader.MoveToFirstAttribute()) return p;
        do
        {
            if (reader.NamespaceURI != "") continue;
            string v = reader.Value;
            try
            {
                switch (reader.LocalName)
                {
                    case "Level": p.Level = XmlConvert.ToInt32(v); break;
                    case "Name": p.Name = v; break;
                    case "Locked": p.UnLocked = XmlConvert.ToBoolean(v); break;
                    case "Stars": p.Stars = XmlConvert.ToInt32(v); break;
                    case "HightScore": p.HightScore = XmlConvert.ToInt64(v); break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                string shown = v.Length <= 40 ? v : v[..40] + "…";
                throw new FormatException($"record {index} has {reader.LocalName}=\"{shown}\", which does not read as a {(reader.LocalName == "Locked" ? "true or false" : "whole number")}", e);
            }
        } while (reader.MoveToNextAttribute());
        reader.MoveToElement();
        return p;
    }
}
