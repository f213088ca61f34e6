/*
 * Pins down how embedded text is found by name and decoded: a resource sits under Content/, is
 * asked for without that prefix, and must be strict UTF-8 within a size limit. A failed load
 * returns null and leaves one logged problem instead of throwing. Most tests use With to build the
 * assets from a single in-memory resource with a fresh log, then check the result and the log
 * together; the last one reads a map from the game's own resources.
 */
using System.Text;
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Data;

public class TextAssetsTests
{
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    static (EmbeddedTextAssets assets, DebugLog log) With(string resource, byte[] bytes)
    {
        var log = new DebugLog { Echo = false };
        return (new EmbeddedTextAssets(new Dictionary<string, byte[]> { [resource] = bytes }, log), log);
    }

    /// <summary>
    /// Each row holds a label, the raw bytes and the expected text, with null for bytes that must
    /// be refused. Empty text is a valid result and differs from null. Only one leading mark is
    /// dropped, so a second decodes to U+FEFF. The refused rows include C0 AF, an overlong form of
    /// a slash, and ED A0 80, which encodes the surrogate U+D800.
    /// </summary>
    public static TheoryData<string, byte[], string?> Decoding => new()
    {
        { "plain", Encoding.UTF8.GetBytes("0\t1\t2\n"), "0\t1\t2\n" },
        { "byte order mark dropped", [.. Bom, .. Encoding.UTF8.GetBytes("<WorldMap/>")], "<WorldMap/>" },
        { "only a byte order mark", Bom, "" },
        { "empty", [], "" },
        { "non-ASCII kept", Encoding.UTF8.GetBytes("niveau é ★"), "niveau é ★" },
        { "a second byte order mark is text", [.. Bom, .. Bom], "\uFEFF" },
        { "stray continuation byte", [(byte)'1', 0x80, (byte)'\t'], null },
        { "cut-off sequence", [(byte)'1', 0xE2, 0x98], null },
        { "overlong encoding", [0xC0, 0xAF], null },
        { "encoded surrogate", [0xED, 0xA0, 0x80], null },
        { "Latin-1 text", Encoding.Latin1.GetBytes("café"), null },
        { "UTF-16 text with its byte order mark", [0xFF, 0xFE, (byte)'1', 0, (byte)'\t', 0], null },
    };

    [Theory]
    [MemberData(nameof(Decoding))]
    public void Text_is_strict_UTF_8_without_its_byte_order_mark(string what, byte[] bytes, string? expected)
    {
        var (assets, log) = With("Content/Maps/x.txt", bytes);
        // Compared inside Assert.True so that a failure shows the row's label.
        Assert.True(expected == assets.Load("Maps/x"), what);
        if (expected == null)
        {
            var (level, text) = Assert.Single(log.Problems);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains("'Maps/x'", text);
            Assert.Contains("UTF-8", text);
        }
        else Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_log_line_points_at_the_bad_byte_counting_the_byte_order_mark()
    {
        // The mark takes bytes 0 to 2, the two letters 3 and 4, so the bad byte is at zero-based
        // offset 5. Counting after dropping the mark would report 2.
        var (assets, log) = With("Content/WorldData.xml", [.. Bom, (byte)'<', (byte)'a', 0xFF]);
        Assert.Null(assets.Load("WorldData"));
        Assert.Equal("the text asset 'WorldData' is not valid UTF-8 at byte 5; it is not used", Assert.Single(log.Problems).text);
    }

    [Theory]
    [InlineData("Content/WorldData.xml", "WorldData")]
    [InlineData("Content/Maps/1-01.txt", "Maps/1-01")]
    [InlineData("Content/Maps/1-01.txt", "Maps/1-01.txt")]
    [InlineData("Content/Maps/raw", "Maps/raw")]
    public void A_name_is_tried_as_given_then_with_txt_and_xml(string resource, string name)
    {
        var (assets, _) = With(resource, "x"u8.ToArray());
        Assert.Equal("x", assets.Load(name));
    }

    /// <summary>
    /// The rows are an unknown name, a name in the wrong letter case, one that already carries the
    /// Content prefix, and an empty one. Although several spellings may be tried, a miss must log
    /// just one problem.
    /// </summary>
    [Theory]
    [InlineData("Maps/9-99")]
    [InlineData("maps/1-01")]
    [InlineData("Content/Maps/1-01")]
    [InlineData("")]
    public void A_missing_asset_is_null_with_a_log_line(string name)
    {
        var (assets, log) = With("Content/Maps/1-01.txt", "x"u8.ToArray());
        Assert.Null(assets.Load(name));
        Assert.Single(log.Problems);
    }

    [Fact]
    public void An_oversized_asset_is_refused()
    {
        // One byte over the limit. Zero bytes are valid UTF-8, so the refusal can only come from
        // the size.
        var (assets, log) = With("Content/Big.txt", new byte[EmbeddedTextAssets.MaxBytes + 1]);
        Assert.Null(assets.Load("Big"));
        Assert.Contains("limit", Assert.Single(log.Problems).text);
    }

    [Fact]
    public void The_game_assembly_carries_its_maps()
    {
        var log = new DebugLog { Echo = false };
        var text = new EmbeddedTextAssets(log).Load("Maps/1-01");
        Assert.NotNull(text);
        // Line ends and tabs both separate cells, and empty pieces are dropped, so a final newline
        // or a CR LF pair does not change the count.
        var cells = text.Split(['\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(63, cells.Length);
        Assert.Empty(log.Problems);
    }
}
