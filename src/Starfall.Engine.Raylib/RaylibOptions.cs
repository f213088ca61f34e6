namespace Starfall.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibOptions
{
    public string Title { get; init; } = "Starfall";
    /// <summary>Where the window's size, place and fullscreen flag are kept between runs; null: not kept.</summary>
    public string? WindowSettingsPath { get; init; }
    /// <summary>Open in borderless fullscreen whatever was saved.</summary>
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second never exceeded, vsync or not; 0: 120 or a little above the monitor's refresh.</summary>
    public int MaxFps { get; init; }
    public bool HighDpi { get; init; } = true;
    /// <summary>4x multisampling; only the edges of rotated sprites gain from it.</summary>
    public bool Msaa { get; init; }
    /// <summary>False: never touch the sound device, play silently.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>A file that gets the mix as the device takes it (mono 32-bit float), for listening tests; null: none.</summary>
    public string? AudioTapPath { get; init; }
    /// <summary>A TTF/OTF file for text; null: the game's body face (see <see cref="FontFaces"/>).</summary>
    public string? FontPath { get; init; }
    /// <summary>A TTF/OTF file for titles, buttons and numbers; null: ask fontconfig for the display face.</summary>
    public string? DisplayFontPath { get; init; }
    /// <summary>Makes the window's icon, one picture per size; called on a worker thread. Null: the default icon.</summary>
    public Func<IReadOnlyList<Picture>>? Icon { get; init; }
    /// <summary>Let raylib print its own info lines (it only prints warnings and errors otherwise).</summary>
    public bool VerboseRaylib { get; init; }
    public DebugLog? Log { get; init; }
}
