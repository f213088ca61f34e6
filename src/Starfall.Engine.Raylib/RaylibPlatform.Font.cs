namespace Starfall.Engine.Raylib;

// The font: baked on a worker while the window opens, taken when the first text is drawn.
public sealed partial class RaylibPlatform
{
    Task<RaylibFont.Baked?>? _fontBaking;
    RaylibFont? _font;

    /// <summary>The font, once the list first needs text; waits for the background bake if it is still going.</summary>
    RaylibFont? Font(RenderList list)
    {
        if (_font != null) return _font;
        bool wantsText = false;
        for (int i = 0; i < list.Count && !wantsText; i++) wantsText = list.Items[i].Kind == DrawKind.Text;
        if (!wantsText && !(_fontBaking?.IsCompleted ?? false)) return null;
        var baked = WaitForFont(TimeSpan.FromSeconds(3));
        _font = RaylibFont.Finish(baked, _log);
        _log.Debug($"font: {_font.Source}");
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
