using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// Tells the player in the window when progress could not be saved, on whatever screen is up: the first failure of
/// a run of them shows a notice. Standard error and the end of the run say it too, but a player started from the
/// desktop has no terminal to read.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Title = "Progress could not be saved:";
    public const float Seconds = 6;

    string? _shown;
    Notice? _notice;

    /// <summary>Puts the watch into the engine for the whole run.</summary>
    public static void Install(GameEngine e)
    {
        var o = e.CreateObject("SaveNotice");
        e.DontDestroyOnLoad(o);
        o.AddComponent<SaveNotice>();
    }

    /// <summary>The notice, once a save has failed; null before.</summary>
    public Notice? Current => _notice;

    protected override void Update()
    {
        string? why = engine.Store.SaveFailure;
        if (why == null) { _shown = null; return; }   // saved again: a later failure is said anew
        if (_shown != null) return;
        _shown = why;
        (_notice ??= Build()).Show(Title, why, Seconds);
    }

    // made only when needed: a run whose saves all land draws nothing of it
    Notice Build()
    {
        var o = Obj(engine, "Notice", transform, new Vector3(0.13f, -3.6f, -9.5f));
        Pic(o, "noticeplate", 6.8f, 1.5f);
        ShadowLabel(engine, "Title", o.transform, new Vector3(0, 0.28f, -0.01f), "", 0.42f, Color.FromRgb(0xFFD764));
        ShadowLabel(engine, "Line", o.transform, new Vector3(0, -0.3f, -0.01f), "", SmallText, Color.white);
        return o.AddComponent<Notice>();
    }
}
