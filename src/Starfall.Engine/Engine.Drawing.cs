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
            if (o._destroyed || !ShownThisFrame(o)) continue;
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
        SortFarToNear(list);

        _overlay.List = list;
        _overlay.ScreenWidth = ScreenWidth;
        _overlay.ScreenHeight = ScreenHeight;
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            // few objects draw over the world: whether one is active is asked only of those
            bool? active = null;
            foreach (var c in o._components)
                if (c.enabled && !c._removed && c._started && c._hasOverlay && (active ??= o.activeInHierarchy))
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

    /// <summary>The object and all its parents active, worked out once an object a frame (nothing changes while the list is made).</summary>
    bool ShownThisFrame(GameObject o)
    {
        if (o._shownFrame == _drawn) return o._shown;
        var parent = o.transform._parent;
        bool shown = o._activeSelf && (parent == null || ShownThisFrame(parent.gameObject));
        o._shownFrame = _drawn;
        o._shown = shown;
        return shown;
    }

    ulong[] _sortKeys = new ulong[256];
    DrawItem[] _sorted = new DrawItem[256];

    /// <summary>
    /// Far to near, ties in creation order. The items arrive in creation order, so sorting one key an item (its
    /// depth, then its place) is the whole comparison, and each item is copied once rather than at every swap.
    /// </summary>
    void SortFarToNear(RenderList list)
    {
        int n = list.Count;
        var items = list.Items;
        if (_sortKeys.Length < n) _sortKeys = new ulong[items.Length];
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && items[i].Order <= items[i - 1].Order) inOrder = false;
            _sortKeys[i] = ((ulong)FarFirst(items[i].Depth) << 32) | (uint)i;
        }
        if (!inOrder)
        {
            // Array.Sort with an IComparer wraps it in a new delegate every call; a cached Comparison allocates nothing
            items.AsSpan(0, n).Sort(FarToNear.Comparison);
            return;
        }
        _sortKeys.AsSpan(0, n).Sort();
        if (_sorted.Length < items.Length) _sorted = new DrawItem[items.Length];
        for (int i = 0; i < n; i++) _sorted[i] = items[(int)(uint)_sortKeys[i]];
        // the two arrays take turns
        list.Items = _sorted;
        _sorted = items;
    }

    /// <summary>A depth as a key that sorts the way <see cref="FarToNear"/> does: farther first, NaN after every number.</summary>
    internal static uint FarFirst(float depth)
    {
        if (float.IsNaN(depth)) return uint.MaxValue;
        if (depth == 0) depth = 0;   // -0 ties with 0
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~ascending;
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
