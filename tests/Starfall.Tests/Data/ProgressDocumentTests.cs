/*
 * Pins down which progress documents ProgressDocument.Read accepts, what it makes of them, and the
 * exact text ProgressDocument.Write produces. The table of awkward texts drives one theory: each
 * text is either read into records, compared as short strings, or refused with a null list and an
 * error message. The remaining tests fix the wording of one refusal and the round trip from
 * records to text and back. The helpers build the documents and flatten the records, so a table
 * row shows only what is special about it.
 */
using System.Text;
using Starfall.Game;

namespace Starfall.Tests.Data;

public class ProgressDocumentTests
{
    const string Decl = "<?xml version=\"1.0\" encoding=\"utf-8\"?>";

    /// <summary>
    /// The text in around lands inside the root but ahead of Maps, which lets a row place elements
    /// outside the list, such as a Map under Header that must not be counted as a record.
    /// </summary>
    static string Doc(string maps, string around = "") => $"<WorldMap>{around}<Maps>{maps}</Maps><key>DATA</key></WorldMap>";

    /// <summary>
    /// A missing name shows as "-", which keeps it apart from an empty one. UnLocked comes from the
    /// attribute called Locked, where "true" means the level is open.
    /// </summary>
    static string Show(Player p) => $"{p.Level}|{p.Name ?? "-"}|{p.UnLocked}|{p.Stars}|{p.HightScore}";

    /// <summary>
    /// Each level costs seven characters, three to open and four to close, so a depth of 10 * 1024
    /// * 1024 / 7 = 1,497,965 makes a text of about 10 MB. All the opening tags come first, so the
    /// elements really sit inside each other and are not siblings.
    /// </summary>
    static string Nested(int depth)
    {
        var sb = new StringBuilder("<WorldMap><Maps>");
        for (int i = 0; i < depth; i++) sb.Append("<a>");
        for (int i = 0; i < depth; i++) sb.Append("</a>");
        return sb.Append("</Maps></WorldMap>").ToString();
    }

    // what the reader makes of it: the records shown as Level|Name|open|Stars|HightScore, or null when refused
    public static TheoryData<string, string, string?> Awkward => new()
    {
        { "as written", Decl + "\n" + Doc("<Map Level=\"1\" Name=\"1-01\" Locked=\"true\" Stars=\"3\" HightScore=\"80001\" />"), "1|1-01|True|3|80001" },
        { "CRLF line ends", Decl + "\r\n<WorldMap>\r\n  <Maps>\r\n    <Map Level=\"2\" Locked=\"false\" />\r\n  </Maps>\r\n</WorldMap>\r\n", "2|-|False|0|0" },
        { "byte order mark", "\uFEFF" + Doc("<Map Level=\"1\" />"), "1|-|False|0|0" },
        { "declaration naming another encoding", "<?xml version=\"1.0\" encoding=\"utf-16\" standalone=\"yes\"?>" + Doc("<Map Level=\"1\" />"), "1|-|False|0|0" },
        { "no declaration, no key", "<WorldMap><Maps><Map Level=\"7\" /></Maps></WorldMap>", "7|-|False|0|0" },
        { "namespace declarations", "<WorldMap xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"><Maps><Map Level=\"1\" xsi:nil=\"false\" /></Maps></WorldMap>", "1|-|False|0|0" },
        { "attributes in another order", Doc("<Map HightScore=\"5\" Stars=\"2\" Locked=\"true\" Name=\"x\" Level=\"3\" />"), "3|x|True|2|5" },
        { "unknown elements and attributes", Doc("<Note>hi</Note><Map Level=\"1\" Colour=\"red\"><Extra a=\"1\"/></Map><Other/>", "<Header><Map Level=\"99\"/></Header>"), "1|-|False|0|0" },
        { "comments and whitespace", "<!-- saved -->\n<WorldMap>\n\t<Maps> <!-- one -->\n\t\t<Map Level=\"1\" />\n\t</Maps>\n</WorldMap>\n\n", "1|-|False|0|0" },
        { "1 and 0 as booleans", Doc("<Map Level=\"1\" Locked=\"1\" /><Map Level=\"2\" Locked=\"0\" />"), "1|-|True|0|0 2|-|False|0|0" },
        { "blanks around a boolean and numbers", Doc("<Map Level=\" 4 \" Locked=\" true \" Stars=\"\t1\" />"), "4|-|True|1|0" },
        { "escaped name", Doc("<Map Level=\"1\" Name=\"a &amp; &lt;b&gt; &quot;c&quot;\" />"), "1|a & <b> \"c\"|False|0|0" },
        { "largest score", Doc("<Map Level=\"1\" HightScore=\"9223372036854775807\" />"), "1|-|False|0|9223372036854775807" },
        { "negative score", Doc("<Map Level=\"1\" HightScore=\"-12\" />"), "1|-|False|0|-12" },
        { "two Maps lists add up", "<WorldMap><Maps><Map Level=\"1\"/></Maps><Maps><Map Level=\"2\"/></Maps></WorldMap>", "1|-|False|0|0 2|-|False|0|0" },
        { "empty list", "<WorldMap><Maps /><key>DATA</key></WorldMap>", "" },
        { "capitalised True", Doc("<Map Level=\"1\" Locked=\"True\" />"), null },
        { "yes", Doc("<Map Level=\"1\" Locked=\"yes\" />"), null },
        { "empty boolean", Doc("<Map Level=\"1\" Locked=\"\" />"), null },
        { "score one above the largest", Doc("<Map Level=\"1\" HightScore=\"9223372036854775808\" />"), null },
        { "level above 32 bits", Doc("<Map Level=\"2147483648\" />"), null },
        { "a fraction", Doc("<Map Level=\"1\" Stars=\"2.5\" />"), null },
        { "a bad record among good ones", Doc("<Map Level=\"1\" /><Map Level=\"two\" /><Map Level=\"3\" />"), null },
        { "empty document", "", null },
        { "only blanks", "  \n ", null },
        { "root of another name", "<Progress><Maps><Map Level=\"1\" /></Maps></Progress>", null },
        { "root in a namespace", "<WorldMap xmlns=\"urn:x\"><Maps><Map Level=\"1\" /></Maps></WorldMap>", null },
        { "root with a prefix", "<p:WorldMap xmlns:p=\"urn:x\"><Maps /></p:WorldMap>", null },
        { "cut short", Decl + "<WorldMap><Maps><Map Level=\"1\" /><Map Lev", null },
        { "something after the root", Doc("<Map Level=\"1\" />") + "<WorldMap />", null },
        { "duplicate attribute", Doc("<Map Level=\"1\" Level=\"2\" />"), null },
        { "DTD with entities", "<!DOCTYPE WorldMap [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]>" + Doc("<Map Level=\"1\" Name=\"&b;\" />"), null },
        { "external entity", "<!DOCTYPE WorldMap [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + Doc("<Map Level=\"1\" Name=\"&x;\" />"), null },
        { "10 MB of nested elements", Nested(10 * 1024 * 1024 / 7), null },
        { "not XML", "starfall-store 1\n", null },
    };

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Awkward_documents_are_read_or_refused_whole(string what, string text, string? expected)
    {
        // Refusal is a return value and not an exception: a throw from Read, even on the deeply
        // nested text, fails the case.
        var maps = ProgressDocument.Read(text, out string error);
        if (expected == null)
        {
            // One bad record refuses the whole document, so a null list is expected even where
            // good records stand beside the bad one. A partial list would lose progress without a
            // word.
            Assert.True(maps == null, what);
            Assert.NotEqual("", error);
        }
        else
        {
            Assert.True(maps != null, $"{what}: {error}");
            // Records are joined by a blank in document order, so order and count are checked
            // along with the values. An empty expected string means a readable document with no
            // records, which is not the same as null.
            Assert.Equal(expected, string.Join(" ", maps.Select(Show)));
        }
    }

    [Fact]
    public void A_document_type_is_refused_in_the_players_words()
    {
        // The entity is both declared and used, so the refusal has to come from the document type
        // itself, before any value of the entity matters.
        Assert.Null(ProgressDocument.Read("<!DOCTYPE WorldMap [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + Doc("<Map Level=\"1\" Name=\"&x;\" />"), out string error));
        Assert.Equal("it declares a document type (<!DOCTYPE>), which a progress document never has and the game does not read", error);
    }

    [Fact]
    public void What_is_written_reads_back_equal_in_the_order_and_form_of_the_document()
    {
        // The values sit at the edges: a score of 6442450944 that does not fit 32 bits, both ends
        // of long, a missing name, negative stars, and a name made of the characters XML must
        // escape.
        var records = new List<Player>
        {
            new() { Level = 1, Name = "1-01", UnLocked = true, Stars = 3, HightScore = 2147483648L * 3 },
            new() { Level = 2, Name = null, UnLocked = false, Stars = 0, HightScore = long.MaxValue },
            new() { Level = 3, Name = "<&\"'>\n", UnLocked = true, Stars = -1, HightScore = long.MinValue },
        };
        string text = ProgressDocument.Write(records, "DATA");
        // The blank after WorldMap shows that the root carries attributes. Line ends are a bare \n
        // on every platform, so the stored text does not depend on where it was written.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<WorldMap ", text);
        Assert.Contains("\n    <Map Level=\"1\" Name=\"1-01\" Locked=\"true\" Stars=\"3\" HightScore=\"6442450944\" />\n", text);
        // A null name leaves the attribute out altogether. Writing an empty one would read back as
        // an empty name instead of none.
        Assert.Contains("<Map Level=\"2\" Locked=\"false\" Stars=\"0\" HightScore=\"9223372036854775807\" />", text);
        Assert.EndsWith("  </Maps>\n  <key>DATA</key>\n</WorldMap>\n", text);
        // The third name ends in a line break. XML turns a raw line break inside an attribute into
        // a blank, so this comparison holds only when the writer escapes it.
        Assert.Equal(records.Select(Show), ProgressDocument.Read(text, out _)!.Select(Show));

        Assert.Contains("<Maps />", ProgressDocument.Write([], "DATA"));
        // An empty list must stay readable: it comes back as no records, not as a refusal.
        Assert.Empty(ProgressDocument.Read(ProgressDocument.Write([], "DATA"), out _)!);
    }
}
