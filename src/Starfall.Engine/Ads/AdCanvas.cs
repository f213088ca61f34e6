namespace Starfall.Engine.Ads;

/// <summary>
/// Where a network draws its banner and cards: rectangles in viewport pixels (origin top-left), turned into
/// world pictures and text nearest the viewer, drawn after everything of the game's world.
/// </summary>
public sealed class AdCanvas
{
    RenderList? _list;
    Camera _camera = new();
    long _order;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal void Begin(RenderList list, Camera camera, int width, int height)
    {
        _list = list;
        _camera = camera;
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        _order = 0;
    }

    float UnitsPerPixel => _camera.View.UnitsPerPixel;

    Vector3 ToWorld(float px, float pyTop) => _camera.ScreenToWorld(px, ScreenHeight - pyTop);

    /// <summary>The sprite stretched over the rectangle.</summary>
    public void Picture(Sprite? sprite, Rect r, Color color)
    {
        if (_list == null || sprite == null || sprite.WorldWidth <= 0 || sprite.WorldHeight <= 0 || color.a <= 0f) return;
        var c = ToWorld(r.x + r.width / 2f, r.y + r.height / 2f);
        float u = UnitsPerPixel;
        ref var d = ref Next(c);
        d.Kind = DrawKind.Sprite; d.Sprite = sprite; d.Text = null;
        d.ScaleX = r.width * u / sprite.WorldWidth;
        d.ScaleY = r.height * u / sprite.WorldHeight;
        d.Color = color;
    }

    /// <summary>Text heightPx tall, anchored at (x, y): its left end, centre or right end by align, at the middle of its height.</summary>
    public void Text(string text, float x, float y, float heightPx, Color color, TextAlign align = TextAlign.Center)
    {
        if (_list == null || string.IsNullOrEmpty(text) || color.a <= 0f) return;
        ref var d = ref Next(ToWorld(x, y));
        d.Kind = DrawKind.Text; d.Sprite = null; d.Text = text; d.Align = align;
        d.ScaleX = d.ScaleY = heightPx * UnitsPerPixel;
        d.Color = color;
    }

    ref DrawItem Next(Vector3 world)
    {
        ref var d = ref _list!.Add();
        d.X = world.x; d.Y = world.y;
        d.Depth = -1e9f;
        d.Order = long.MaxValue / 2 + _order++;
        d.Rotation = 0;
        return ref d;
    }
}
