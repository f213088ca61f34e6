using Starfall.Engine;

namespace Starfall.Tests.Game;

static class Content
{
    public static ITextAssets Assets() => new Starfall.Game.EmbeddedTextAssets(new DebugLog { Echo = false });

    /// <summary>
    /// The hand-made boards the game first shipped with, under their first names. The level tool has since made
    /// every shipped map; tests that rely on a board's shape play these, so a new set of levels leaves them alone.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> HandMade = new Dictionary<string, string>
    {
        ["1-01"] = Rows("0 1 1 1 1 1 0|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|0 1 1 1 1 1 0"),
        ["1-02"] = Rows("1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 2 2 2 1 1|1 2 2 3 2 2 1|1 2 3 3 3 2 1|1 2 2 3 2 2 1|1 1 2 2 2 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1"),
        ["1-03"] = Rows("1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 14 1 1 1 14 1|1 1 1 1 1 1 1|1 1 1 14 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|1 1 1 1 1 1 1|14 1 1 1 1 1 14"),
        ["1-04"] = Rows("1 1 1 1 1 1 1|1 15 15 1 15 15 1|1 1 1 1 1 1 1|1 1 25 25 25 1 1|1 1 1 1 1 1 1|1 15 1 15 1 15 1|1 1 1 1 1 1 1|2 2 2 2 2 2 2|1 1 1 1 1 1 1"),
        ["2-01"] = Rows("1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1|1 1 1 0 1 1 1"),
        ["2-02"] = Rows("0 1 1 1 1 1 1|0 1 1 1 1 1 1|0 1 1 1 1 1 1|0 1 1 1 1 1 1|0 1 1 1 1 1 1|0 1 2 2 2 1 1|0 1 1 1 1 1 1|0 1 1 1 1 1 1|1 1 1 1 1 1 1"),
        ["3-01"] = Rows("0 0 1 1 1 0 0|0 1 1 1 1 1 0|1 1 15 1 15 1 1|1 2 2 14 2 2 1|1 3 3 3 3 3 1|1 2 2 25 2 2 1|1 1 1 1 1 1 1|0 1 1 1 1 1 0|0 0 1 1 1 0 0"),
        ["3-02"] = Rows("0 0 0 1 0 0 0|0 0 1 1 1 0 0|0 1 1 1 1 1 0|1 1 1 2 1 1 1|1 1 2 3 2 1 1|1 1 1 2 1 1 1|0 1 1 1 1 1 0|0 0 1 1 1 0 0|0 0 0 1 0 0 0"),
    };

    static string Rows(string rows) => Play.MapText(rows.Split('|'));
}
