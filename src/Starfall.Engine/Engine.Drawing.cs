using Starfall.Engine.Ads;

namespace Starfall.Engine;

// Drawing: the frame's render list from the objects' sprites and labels, sorted far to near, then the
// components' overlay pass and the adverts on top.
public sealed partial class Engine
{
    readonly RenderList _render = new();
    readonly Overlay _overlay = new();
    readonly AdCanvas _adCanvas = new();

    public RenderList LastRender => _render;

    void Draw()
    {
        var list = _render;
        list.Clear();
        list.Camera = Camera;
        list.Shake = Camera.Shake;
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.activeInHierarchy) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.enabled || c._removed) continue;
                if (c is SpriteRenderer sr)
                {
                    if (sr.sprite == null || sr.color.a <= 0f) continue;
                    var t = o.transform;
                    var p = t.position;
                    var s = t.lossyScale;
                    ref var d = ref list.Add();
                    d.Kind = DrawKind.Sprite; d.Sprite = sr.sprite; d.Text = null;
                    d.X = p.x; d.Y = p.y; d.Depth = p.z; d.Order = (o._order << 8) + j;
                    d.ScaleX = s.x * sr.width; d.ScaleY = s.y * sr.height;
                    d.Rotation = t.rotation; d.Color = sr.color;
                    d.Clip = ClipOf(t, list);
                }
                else if (c is TextLabel tl)
                {
                    if (string.IsNullOrEmpty(tl.text) || tl.color.a <= 0f) continue;
                    var t = o.transform;
                    var p = t.position;
                    var s = t.lossyScale;
                    ref var d = ref list.Add();
                    d.Kind = DrawKind.Text; d.Sprite = null; d.Text = tl.text; d.Align = tl.alignment; d.Face = tl.face;
                    d.X = p.x; d.Y = p.y; d.Depth = p.z; d.Order = (o._order << 8) + j;
                    d.ScaleX = tl.fontSize * s.x; d.ScaleY = tl.fontSize * s.y;
                    d.Rotation = t.rotation; d.Color = tl.color;
                    d.Clip = ClipOf(t, list);
                }
            }
        }
        // Array.Sort with an IComparer wraps it in a new delegate every call; a cached Comparison allocates nothing
        list.Items.AsSpan(0, list.Count).Sort(FarToNear.Comparison);

        _overlay.List = list;
        _overlay.ScreenWidth = ScreenWidth;
        _overlay.ScreenHeight = ScreenHeight;
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.activeInHierarchy) continue;
            foreach (var c in o._components)
                if (c.enabled && !c._removed && c._started && c._hasOverlay)
                {
                    try { c.OnOverlay(_overlay); }
                    catch (Exception e) { Log.LogError($"{o.name}: {c.GetType().Name}.OnOverlay failed: {e.Message}"); }
                }
        }
        if (Ads.Covering) list.Clear();   // a card shown during this frame takes the picture already
        DrawAds(list);
        DrawCaption(list);
        Platform.Render(list);
    }

    void DrawCover()
    {
        var list = _render;
        list.Clear();
        list.Camera = Camera;
        DrawAds(list);
        DrawCaption(list);
        Platform.Render(list);
    }

    /// <summary>The caption, small in the play area's bottom-left corner (below the HUD's last line, above any banner), over everything.</summary>
    void DrawCaption(RenderList list)
    {
        if (string.IsNullOrEmpty(Caption)) return;
        var area = Camera.PlayArea;
        const float height = 0.3f;
        ref var d = ref list.Add();
        d.Kind = DrawKind.Text; d.Sprite = null; d.Text = Caption; d.Align = TextAlign.Left;
        d.X = area.x + 0.25f - list.Shake.x; d.Y = area.y + 0.3f - list.Shake.y;
        d.Depth = float.MinValue; d.Order = long.MaxValue;
        d.ScaleX = height; d.ScaleY = height;
        d.Rotation = 0; d.Color = new Color(1f, 0.86f, 0.45f, 0.9f);
        d.Clip = 0;
    }

    void DrawAds(RenderList list)
    {
        _adCanvas.Begin(list, Camera, ScreenWidth, ScreenHeight);
        try { Ads.Draw(_adCanvas); }
        catch (Exception e) { Log.LogError($"adverts could not be drawn: {e.Message}"); }
    }

    /// <summary>The clip of the nearest parent (or the object itself) that has an enabled one, added once a frame.</summary>
    int ClipOf(Transform t, RenderList list)
    {
        for (var p = t; p != null; p = p._parent)
        {
            if (p.gameObject._clip is not { } c || !c.enabled || c._removed) continue;
            if (c._frame != _drawn)
            {
                c._frame = _drawn;
                c._index = list.AddClip(c.rect);
            }
            return c._index;
        }
        return 0;
    }

    sealed class FarToNear : IComparer<DrawItem>
    {
        public static readonly FarToNear Instance = new();
        public static readonly Comparison<DrawItem> Comparison = Instance.Compare;
        public int Compare(DrawItem a, DrawItem b)
        {
            int z = b.Depth.CompareTo(a.Depth); // larger depth is farther: drawn first
            return z != 0 ? z : a.Order.CompareTo(b.Order);
        }
    }
}
