using System.Diagnostics.CodeAnalysis;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// Every picture of the game, drawn in code and packed into one atlas. The layout comes first and costs
/// nothing: every sprite has its page, region and size before a pixel is drawn, so a run without a window
/// never draws one. Painting is pure: the same pixels on every run and thread count, and no shared state of
/// its own, so it can run on a worker thread while the loading screen shows (the window must still upload
/// the pages on its own thread). What there is to draw is in ArtBook.Catalogue.cs, the drawing of the pages
/// in ArtBook.Painting.cs.
/// </summary>
public sealed partial class ArtBook
{
    const int PageSize = 2048, Padding = 2;

    readonly Dictionary<string, Sprite> _sprites;
    readonly IReadOnlyList<string> _names;
    readonly List<Job> _jobs;
    readonly Sprite[] _placed;   // the sprite of each job

    /// <summary>The atlas pages; upload each once its pixels are published.</summary>
    public IReadOnlyList<TexturePage> Pages { get; }

    /// <summary>Every picture's name, in catalogue order.</summary>
    public IEnumerable<string> Names => _names;

    ArtBook(List<Job> jobs)
    {
        _jobs = jobs;
        var atlas = new AtlasBuilder(PageSize, Padding);
        _sprites = new Dictionary<string, Sprite>(jobs.Count);
        _placed = new Sprite[jobs.Count];
        var names = new List<string>(jobs.Count);
        for (int i = 0; i < jobs.Count; i++)
        {
            var f = jobs[i].Frame;
            _placed[i] = atlas.Reserve(jobs[i].Name, f.W, f.H, f.Ppu, GroupOf(jobs[i].Name));
            _sprites.Add(jobs[i].Name, _placed[i]);
            names.Add(jobs[i].Name);
        }
        Pages = atlas.Build();
        _names = names.AsReadOnly();
        var pages = Pages.ToList();
        for (int i = 0; i < jobs.Count; i++)
            if (GroupOf(jobs[i].Name) < MenusGroup) RoundPages = Math.Max(RoundPages, pages.IndexOf(_placed[i].Page!) + 1);
    }

    /// <summary>How many pages, from the first, hold a round's pictures (and the skies past the play area); the menus' come after them.</summary>
    public int RoundPages { get; }

    const int MenusGroup = 2;

    /// <summary>
    /// A round's pictures first; then the skies past the play area on a small page of their own, which only a
    /// window wider than the play area's sky ever uploads; then the menus'.
    /// </summary>
    static int GroupOf(string name) => PastThePlayArea.Contains(name) ? 1 : IsScreens(name) ? MenusGroup : 0;

    static readonly HashSet<string> PastThePlayArea = new(StringComparer.Ordinal) { "bg0wide", "bg1wide", "bg2wide", "bghomewide", "skystars" };

    /// <summary>
    /// The pictures of the menus, the loading and home skies and the other worlds' backgrounds: they go on pages of
    /// their own, so a round (classic, or a level of the first world) uploads only its own page, and the menus theirs.
    /// </summary>
    static bool IsScreens(string name) =>
        ScreensOnly.Contains(name) || name.StartsWith("btn", StringComparison.Ordinal) || name.StartsWith("sheen", StringComparison.Ordinal)
        || name.StartsWith("title", StringComparison.Ordinal) || name.StartsWith("tool", StringComparison.Ordinal)
        || name.StartsWith("tile", StringComparison.Ordinal) || name.StartsWith("world", StringComparison.Ordinal)
        || name.StartsWith("dot", StringComparison.Ordinal)
        || (name.StartsWith("cursor", StringComparison.Ordinal) && name != "cursor");

    static readonly HashSet<string> ScreensOnly = new(StringComparer.Ordinal)
    {
        "bg1", "bg2", "bghome", "logo",
        "emblem", "button", "buttonpressed", "noticeplate", "modestar", "modeclassic",
    };

    /// <summary>Every picture laid out on its page, none drawn: what a run without a window needs.</summary>
    public static ArtBook Plan() => new(Catalogue(new CanvasPool()));

    /// <summary>The sprite of that name; a name not in the catalogue throws KeyNotFoundException naming it.</summary>
    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"the art book has no picture named '{name}'");

    public bool TryGet(string name, [MaybeNullWhen(false)] out Sprite sprite) => _sprites.TryGetValue(name, out sprite);

    sealed record Job(string Name, Frame Frame, Func<Frame, Picture> Paint, CanvasPool Pool)
    {
        public Picture Draw() => Paint(Frame with { Pool = Pool });
    }
}
