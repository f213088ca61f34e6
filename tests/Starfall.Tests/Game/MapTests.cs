/*
 * Covers the way from map text to a board on screen. The first tests call MapReader.Parse
 * directly, on good, bad and shipped text; the later ones start a game and look at what it built.
 * Parse reports failure by returning null with a reason, and the tests of unreadable maps follow
 * that reason into the log and CellScript.MapError. Cells are addressed as [x, y] with y = 0 at
 * the bottom, while the text starts with the top row.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class MapTests
{
    /// <summary>
    /// Seven columns by nine rows, 63 values. The last line is row 0 and mixes plain, layered and
    /// negative values, so a mistake in column order shows up.
    /// </summary>
    static readonly string Good = Play.MapText(
        "0 1 1 1 1 1 0", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1",
        "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "25 3 14 -2 4 15 2");

    [Theory]
    [InlineData("plain")]
    [InlineData("crlf")]
    [InlineData("no final line feed")]
    [InlineData("trailing values")]
    [InlineData("spaces around values")]
    public void Maps_read_the_same_whatever_their_line_ends(string variant)
    {
        // All variants hold the same 63 leading values; "plain" has no case of its own and takes
        // the default.
        string text = variant switch
        {
            "crlf" => Good.Replace("\n", "\r\n"),
            "no final line feed" => Good.TrimEnd('\n'),
            "trailing values" => Good + "7\t7\t7\n\n",
            "spaces around values" => Good.Replace("\t", " \t "),
            _ => Good,
        };
        var map = MapReader.Parse(text, out var error);
        Assert.Null(error);
        Assert.NotNull(map);
        Assert.Equal(0, map![0, 8]);   // the first line is the top row
        Assert.Equal(0, map[6, 8]);
        Assert.Equal(1, map[1, 8]);
        Assert.Equal(25, map[0, 0]);
        Assert.Equal(-2, map[3, 0]);
        Assert.Equal(2, map[6, 0]);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "holds 0 values")]
    [InlineData("1\t1\t1\n", "holds 3 values")]
    [InlineData("1\t\t1", "not an integer")]              // two separators make an empty value
    [InlineData("1\tx\t1", "not an integer")]
    [InlineData("1\t99999999999\t1", "not an integer")]    // beyond 32 bits
    [InlineData("1,1,1", "not an integer")]
    public void A_bad_map_is_refused_with_a_reason(string? text, string reason)
    {
        // Missing text and empty text are told apart: null is "missing", while an empty string is
        // read and found to hold 0 values.
        Assert.Null(MapReader.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>Every map the game carries, found in the assembly rather than listed by hand.</summary>
    public static IEnumerable<object[]> ShippedMaps =>
        typeof(EmbeddedTextAssets).Assembly.GetManifestResourceNames()
            .Where(n => n.Replace('\\', '/').StartsWith("Content/Maps/"))
            .Select(n => new object[] { Path.GetFileNameWithoutExtension(n) });

    /// <summary>
    /// Makes one case per embedded resource under Content/Maps/. Going by the resources and not by
    /// level numbers also covers a map that no level leads to.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_shipped_map_reads_and_holds_only_defined_cells(string name)
    {
        var map = MapReader.Parse(Content.Assets().Load("Maps/" + name), out var error);
        Assert.True(map != null, $"{name}: {error}");
        // a hole, a plain cell of 1 to 3 clears, or such a cell under a lock (4) or ice (5)
        int[] layered = { 14, 15, 24, 25, 34, 35 };
        for (int x = 0; x < MapReader.W; x++)
            for (int y = 0; y < MapReader.H; y++)
            {
                int v = map![x, y];
                Assert.True(v <= 3 || layered.Contains(v), $"{name}: ({x}, {y}) holds {v}, which is no cell");
            }
    }

    [Fact]
    public void Arcade_builds_cells_only_on_real_cells_and_counts_them_while_classic_fills_every_place()
    {
        // One step without settling is enough to have the cells built.
        var play = Play.Start("holes", mode: 1, mapText: Good, settle: false);
        play.Driver.Step();
        Assert.Null(CellScript.Cells[0, 8]);
        Assert.Null(CellScript.Cells[3, 0]);
        Assert.Equal(60, MapLoader.CellNotEmpty); // two corners and one negative value are holes
        var cell = CellScript.Cells[0, 0]!.GetComponent<Cell>()!;
        Assert.Equal(25, cell.Type);
        // The value 25 shows the cell of 2 that lies under its ice, and the plain 3 beside it
        // shows cell3.
        Assert.Same(GameArt.Get("cell2"), CellScript.Cells[0, 0]!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(GameArt.Get("cell3"), CellScript.Cells[1, 0]!.GetComponent<SpriteRenderer>()!.sprite);

        play = Play.Start("holes", mode: 0, mapText: Good, settle: false);
        play.Driver.Step();
        Assert.NotNull(CellScript.Cells[0, 8]);
        // The count is static, so the 60 of the arcade game above must not linger here.
        Assert.Equal(0, MapLoader.CellNotEmpty);
    }

    [Fact]
    public void The_board_slides_in_and_stops_exactly_in_place()
    {
        var play = Play.Start("1-01", settle: false);
        var board = play.Engine.Find("Board")!;
        play.Driver.StepSeconds(1.4f);
        // After 1.4 seconds the board has not begun to move; at 1.9 it is between the two ends,
        // and by 3.4 it has arrived.
        Assert.Equal(PlayScene.BoardStartX, board.transform.localPosition.x);
        play.Driver.StepSeconds(0.5f);
        Assert.InRange(board.transform.localPosition.x, CellScript.BoardX + 0.01f, PlayScene.BoardStartX - 0.01f);
        play.Driver.StepSeconds(1.5f);
        // Compared without tolerance: the slide has to end on the exact value, not merely close to
        // it.
        Assert.Equal(CellScript.BoardX, board.transform.localPosition.x);
        Assert.True(CellScript.movedone);
        // the cells now sit under the jewels' places
        var cell = CellScript.Cells[3, 4]!.transform.position;
        // Cells and jewels hang under different parents, so both are compared in world space, to
        // four decimals because the two sums may round differently.
        var jewels = play.Engine.Find("Jewels")!.transform.TransformPoint(new Vector3(3, 4, 0));
        Assert.Equal(jewels.x, cell.x, 4);
        Assert.Equal(jewels.y, cell.y, 4);
    }

    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("too big", "more than the limit")]
    [InlineData("not UTF-8", "not valid UTF-8")]
    public void A_map_that_cannot_be_read_is_reported_once_with_its_reason(string what, string reason)
    {
        // One byte over the limit is the smallest size to be refused, 0xFF cannot occur in UTF-8,
        // and null leaves the resource out altogether.
        byte[]? bytes = what switch
        {
            "too big" => Enumerable.Repeat((byte)'1', EmbeddedTextAssets.MaxBytes + 1).ToArray(),
            "not UTF-8" => [(byte)'1', (byte)'\t', 0xFF, (byte)'\t'],
            _ => null,
        };
        var resources = new Dictionary<string, byte[]>();
        if (bytes != null) resources["Content/Maps/bad.txt"] = bytes;
        var play = Play.Start("bad", settle: false, assets: log => new EmbeddedTextAssets(resources, log));
        play.Driver.StepSeconds(1);
        // Assert.Single fails on a second entry too, so a report repeated during the second of
        // play is caught.
        var (level, text) = Assert.Single(play.Engine.Log.Problems);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("'bad'", text);
        Assert.Contains(reason, text);
        Assert.Equal(text, CellScript.MapError);
    }

    [Fact]
    public void A_missing_map_is_logged_by_name_and_builds_no_board()
    {
        var play = Play.Start("no-such-level", settle: false);
        // Longer than the 3.4 seconds in which the slide test sees a board arrive, so a board
        // wrongly built would have had time to show.
        play.Driver.StepSeconds(4);
        Assert.Contains(play.Engine.Log.Problems, p => p.text.Contains("no-such-level") && p.text.Contains("missing"));
        Assert.NotNull(MapLoader.UnplayableMap);
        // Assert.All passes on an empty sequence, so the failure is reached only if a jewel
        // exists.
        Assert.All(play.Jewels, j => Assert.Fail("no jewel should exist"));
    }
}
