namespace Starfall.Engine.Raylib;

// The fonts: baked on workers while the window opens, taken when the first text is drawn.
public sealed partial class RaylibPlatform
{
    Task<RaylibFont.Baked?>? _fontBaking, _displayBaking;
    RaylibFont? _font, _display;
    bool _fontReady, _displayTaken, _fontJustFinished;

    /// <summary>
    /// The display face for a list: uploaded when the list sets text in it, else once it is baked in a frame that
    /// uploaded no other font, so the first frame carries one upload, not two.
    /// </summary>
    RaylibFont? DisplayFontFor(RenderList list)
    {
        if (_displayTaken) return _display;
        bool wanted = false;
        for (int i = 0; i < list.Count && !wanted; i++) wanted = list.Items[i].Kind == DrawKind.Text && list.Items[i].Face == TextFace.Display;
        if (!wanted && (_fontJustFinished || !(_displayBaking?.IsCompleted ?? true))) return null;
        return DisplayFont();
    }

    /// <summary>The display face, once the body font is in; null when it is not installed (its text falls back to the body face).</summary>
    RaylibFont? DisplayFont()
    {
        if (_displayTaken) return _display;
        _displayTaken = true;
        var baked = WaitForDisplayFont(TimeSpan.FromSeconds(3));
        if (baked != null)
        {
            _display = RaylibFont.Finish(baked, _log, builtInWhenNone: false);
            if (_display != null) _log.Debug($"display font: {_display.Source}");
        }
        return _display;
    }

    RaylibFont.Baked? WaitForDisplayFont(TimeSpan timeout)
    {
        var task = _displayBaking;
        _displayBaking = null;
        if (task == null) return null;
        try
        {
            if (task.Wait(timeout)) return task.Result;
            _log.Log($"font: the display face is still loading after {timeout.TotalSeconds:0} s; its text uses the body face");
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) RaylibFont.Discard(t.Result); }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            _log.Log($"font: {e.GetBaseException().Message}; the display face's text uses the body face");
        }
        return null;
    }

    /// <summary>The font, once the list first needs text; waits for the background bake if it is still going.</summary>
    RaylibFont? Font(RenderList list)
    {
        _fontJustFinished = false;
        if (_font != null) return _font;
        bool wantsText = false;
        for (int i = 0; i < list.Count && !wantsText; i++) wantsText = list.Items[i].Kind == DrawKind.Text;
        if (!wantsText && !(_fontBaking?.IsCompleted ?? false)) return null;
        var baked = WaitForFont(TimeSpan.FromSeconds(3));
        _font = RaylibFont.Finish(baked, _log);
        _log.Debug($"font: {_font.Source}");
        _fontReady = true;
        _fontJustFinished = true;
        return _font;
    }

    RaylibFont.Baked? WaitForFont(TimeSpan timeout)
    {
        var task = _fontBaking;
        _fontBaking = null;
        if (task == null) return null;
        try
        {
            if (task.Wait(timeout)) return task.Result;
            _log.Log($"font: still loading after {timeout.TotalSeconds:0} s; using the built-in font");
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) RaylibFont.Discard(t.Result); }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            _log.Log($"font: {e.GetBaseException().Message}; using the built-in font");
        }
        return null;
    }
}
