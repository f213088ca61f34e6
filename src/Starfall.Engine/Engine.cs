using Starfall.Engine.Ads;

namespace Starfall.Engine;

/// <summary>
/// The frame loop, the objects of the scene and the services components reach.
/// A frame polls, runs as many fixed steps of game time as real time calls for (headless at 1/60 s: one),
/// then draws once. A step: input; advert events; start hooks; update hooks; routines whose wait ended;
/// delayed destructions; animations; then a requested scene load. While an advert's card covers the screen
/// a tick only steps the card: no step of game time runs.
/// </summary>
public sealed partial class Engine
{
    public readonly IPlatform Platform;
    public readonly Time Time = new();
    public readonly Input Input = new();
    public readonly Camera Camera = new();
    public readonly DebugLog Log;
    public Rng Random;
    /// <summary>The seed the run was started with: sources of their own (a player bot's choices) derive from it.</summary>
    public readonly ulong Seed;
    /// <summary>
    /// Randomness for looks only (sparkles, shake, the loading sky, sound variants): a source of its own, so a
    /// seed plays the same game whether or not anything cosmetic draws numbers. Game rules use Random.
    /// </summary>
    public Rng Cosmetic;
    public IKeyValueStore Store;
    public ITextAssets Assets;
    /// <summary>Opens a web address; the program sets the real opener.</summary>
    public Action<string> UrlOpener;
    /// <summary>The advertising network; the default has none and fails every load.</summary>
    public AdNetwork Ads = new OfflineAdNetwork();

    public bool QuitRequested { get; private set; }
    public string? LastOpenedUrl { get; private set; }

    public Engine(IPlatform platform, ulong seed = 1, IKeyValueStore? store = null, ITextAssets? assets = null, DebugLog? log = null)
    {
        Platform = platform;
        Seed = seed;
        Random = new Rng(seed);
        Cosmetic = new Rng(seed ^ 0xC05E71C5EEDUL);
        Store = store ?? new MemoryStore();
        Assets = assets ?? new NoTextAssets();
        Log = log ?? new DebugLog();
        UrlOpener = _ => { };
        Camera.Fit(platform.ScreenWidth, platform.ScreenHeight);
    }

    public int ScreenWidth => Platform.ScreenWidth;
    public int ScreenHeight => Platform.ScreenHeight;

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        // only web addresses: anything else could make the opener run a file
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.LogWarning($"not a web address, not opened: {url}");
            return;
        }
        // Keeps the text as it was passed and is set before the opener runs, so it is filled even
        // if opening fails; the opener itself gets the normalised form.
        LastOpenedUrl = url;
        try { UrlOpener(uri.AbsoluteUri); }
        catch (Exception e) { Log.LogWarning($"could not open {url}: {e.Message}"); }
    }
}
