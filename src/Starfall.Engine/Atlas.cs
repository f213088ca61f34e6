namespace Starfall.Engine;

/// <summary>
/// Packs pictures onto as few texture pages as it can, so the window draws whole scenes from one texture and
/// raylib's batch never breaks. Every picture keeps a padding ring around it filled with copies of its own
/// border pixels, so bilinear filtering at a sprite's edge never reaches a neighbour.
/// </summary>
public sealed class AtlasBuilder
{
    readonly int _pageSize, _padding;
    readonly List<Entry> _entries = new();
    bool _built;

    sealed record Entry(Sprite Sprite, Picture? Picture, int Width, int Height, int Order, int Group);

    public AtlasBuilder(int pageSize = 2048, int padding = 2)
    {
        if (pageSize <= 0) throw new ArgumentOutOfRangeException(nameof(pageSize), pageSize, "an atlas page needs a positive size");
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding), padding, "the padding cannot be negative");
        _pageSize = pageSize;
        _padding = padding;
    }

    public int Count => _entries.Count;

    /// <summary>Queues a picture; the returned sprite gets its page and region when <see cref="Build"/> runs.</summary>
    public Sprite Add(string name, Picture picture, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(picture);
        return Queue(name, picture, picture.Width, picture.Height, pixelsPerUnit);
    }

    /// <summary>
    /// Queues room for a picture of that size, drawn later with <see cref="Paint"/>. An atlas with any such
    /// entry is laid out without pixels: its pages get them when they are published. Pictures of a higher group
    /// go on pages of their own after the lower groups' pages, so the window can upload one group without the others.
    /// </summary>
    public Sprite Reserve(string name, int width, int height, float pixelsPerUnit, int group = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        return Queue(name, null, width, height, pixelsPerUnit, group);
    }

    Sprite Queue(string name, Picture? picture, int width, int height, float pixelsPerUnit, int group = 0)
    {
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"sprite '{name}' needs a positive, finite pixels-per-unit");
        if (_built) throw new InvalidOperationException($"cannot add '{name}': the atlas has already been built");
        var sprite = new Sprite(name, pixelsPerUnit);
        _entries.Add(new Entry(sprite, picture, width, height, _entries.Count, group));
        return sprite;
    }

    /// <summary>Places every queued picture, copies the pixels (when every picture is there) and fills in each sprite. Runs once.</summary>
    public IReadOnlyList<TexturePage> Build()
    {
        if (_built) throw new InvalidOperationException("the atlas has already been built");
        _built = true;

        // Tallest first packs shelves and skylines tightly; the original order breaks ties so a build is repeatable.
        var order = _entries
            .OrderBy(e => e.Group)
            .ThenByDescending(e => e.Height)
            .ThenByDescending(e => e.Width)
            .ThenBy(e => e.Order)
            .ToList();

        var layouts = new List<PageLayout>();
        var placed = new List<(Entry e, PageLayout page, int x, int y)>(order.Count);
        int group = int.MinValue, groupStart = 0;   // the first page the group may use
        foreach (var e in order)
        {
            if (e.Group != group) { group = e.Group; groupStart = layouts.Count; }
            int w = e.Width + 2 * _padding, h = e.Height + 2 * _padding;
            if (w > _pageSize || h > _pageSize)
            {
                // Too big for a shared page: it gets one cut to its own size.
                var own = new PageLayout(w, h, single: true);
                own.Note(0, 0, w, h);
                layouts.Add(own);
                placed.Add((e, own, 0, 0));
                continue;
            }
            bool done = false;
            foreach (var page in layouts.Skip(groupStart))
            {
                if (page.Single || !page.Skyline!.TryPlace(w, h, out int x, out int y)) continue;
                page.Note(x, y, w, h);
                placed.Add((e, page, x, y));
                done = true;
                break;
            }
            if (done) continue;
            var fresh = new PageLayout(_pageSize, _pageSize, single: false);
            if (!fresh.Skyline!.TryPlace(w, h, out int fx, out int fy))
                throw new InvalidOperationException($"'{e.Sprite.name}' does not fit an empty page"); // cannot happen: checked above
            fresh.Note(fx, fy, w, h);
            layouts.Add(fresh);
            placed.Add((e, fresh, fx, fy));
        }

        // Pages are cut down to the area actually used: a half-empty 2048 page would waste GPU memory.
        bool pixels = _entries.TrueForAll(e => e.Picture != null);
        var pages = new Dictionary<PageLayout, TexturePage>();
        var result = new List<TexturePage>(layouts.Count);
        foreach (var layout in layouts)
        {
            int pw = Math.Max(1, layout.UsedWidth), ph = Math.Max(1, layout.UsedHeight);
            var tp = pixels ? new TexturePage(new Picture(pw, ph)) : new TexturePage(pw, ph);
            pages[layout] = tp;
            result.Add(tp);
        }
        foreach (var (e, layout, x, y) in placed)
        {
            var page = pages[layout];
            var s = e.Sprite;
            s.Page = page;
            s.X = x + _padding;
            s.Y = y + _padding;
            s.W = e.Width;
            s.H = e.Height;
            if (pixels) Blit(e.Picture!, page.Picture!, s.X, s.Y, _padding);
        }
        return result;
    }

    /// <summary>
    /// Draws a reserved sprite's picture into page pixels laid out for it (the page's own or a buffer of its size
    /// not yet published), padding ring included. Sprites never share pixels, so any number may be painted at once.
    /// </summary>
    public static void Paint(Sprite sprite, Picture picture, Picture page, int padding = 2)
    {
        if (picture.Width != sprite.W || picture.Height != sprite.H)
            throw new ArgumentException($"'{sprite.name}' was laid out {sprite.W} x {sprite.H} but drawn {picture.Width} x {picture.Height}", nameof(picture));
        if (sprite.X < padding || sprite.Y < padding || sprite.X + sprite.W + padding > page.Width || sprite.Y + sprite.H + padding > page.Height)
            throw new ArgumentException($"'{sprite.name}' does not lie on a {page.Width} x {page.Height} page", nameof(page));
        Blit(picture, page, sprite.X, sprite.Y, padding);
    }

    /// <summary>Copies src to (dx, dy) and repeats its outermost rows and columns pad pixels outward.</summary>
    static void Blit(Picture src, Picture dst, int dx, int dy, int pad)
    {
        int w = src.Width, h = src.Height;
        var s = src.Pixels.AsSpan();
        var d = dst.Pixels.AsSpan();
        int dstStride = dst.Width * 4;
        for (int row = 0; row < h; row++)
        {
            var srcRow = s.Slice(row * w * 4, w * 4);
            int rowStart = (dy + row) * dstStride;
            srcRow.CopyTo(d.Slice(rowStart + dx * 4, w * 4));
            var first = srcRow[..4];
            var last = srcRow.Slice((w - 1) * 4, 4);
            for (int k = 1; k <= pad; k++)
            {
                first.CopyTo(d.Slice(rowStart + (dx - k) * 4, 4));
                last.CopyTo(d.Slice(rowStart + (dx + w - 1 + k) * 4, 4));
            }
        }
        // The top and bottom rings copy whole padded rows, corners included.
        int spanStart = (dx - pad) * 4, spanLen = (w + 2 * pad) * 4;
        var top = d.Slice(dy * dstStride + spanStart, spanLen);
        var bottom = d.Slice((dy + h - 1) * dstStride + spanStart, spanLen);
        for (int k = 1; k <= pad; k++)
        {
            top.CopyTo(d.Slice((dy - k) * dstStride + spanStart, spanLen));
            bottom.CopyTo(d.Slice((dy + h - 1 + k) * dstStride + spanStart, spanLen));
        }
    }

    sealed class PageLayout
    {
        public readonly bool Single;
        public readonly Skyline? Skyline;
        public int UsedWidth, UsedHeight;

        public PageLayout(int w, int h, bool single)
        {
            Single = single;
            if (!single) Skyline = new Skyline(w, h);
        }

        public void Note(int x, int y, int w, int h)
        {
            UsedWidth = Math.Max(UsedWidth, x + w);
            UsedHeight = Math.Max(UsedHeight, y + h);
        }
    }

    /// <summary>Bottom-left skyline packer: the page's filled outline is a run of horizontal segments.</summary>
    sealed class Skyline
    {
        readonly int _w, _h;
        readonly List<(int x, int y, int w)> _segs = new();

        public Skyline(int w, int h) { _w = w; _h = h; _segs.Add((0, 0, w)); }

        public bool TryPlace(int w, int h, out int px, out int py)
        {
            int bestTop = int.MaxValue, bestX = -1, bestY = 0, bestIndex = -1;
            for (int i = 0; i < _segs.Count; i++)
            {
                int x = _segs[i].x;
                if (x + w > _w) break;
                // The rectangle rests on the highest segment under its span.
                int y = 0;
                for (int j = i; j < _segs.Count && _segs[j].x < x + w; j++)
                    y = Math.Max(y, _segs[j].y);
                if (y + h > _h) continue;
                if (y + h < bestTop || (y + h == bestTop && x < bestX))
                {
                    bestTop = y + h; bestX = x; bestY = y; bestIndex = i;
                }
            }
            px = bestX; py = bestY;
            if (bestIndex < 0) return false;
            Insert(bestIndex, bestX, bestY + h, w);
            return true;
        }

        void Insert(int index, int x, int top, int w)
        {
            _segs.Insert(index, (x, top, w));
            int end = x + w;
            // Trim or drop the segments the new one now covers.
            int i = index + 1;
            while (i < _segs.Count)
            {
                var s = _segs[i];
                if (s.x >= end) break;
                int sEnd = s.x + s.w;
                if (sEnd <= end) { _segs.RemoveAt(i); continue; }
                _segs[i] = (end, s.y, sEnd - end);
                break;
            }
            // Merge neighbours of equal height so the list stays short.
            for (int k = 0; k + 1 < _segs.Count;)
            {
                if (_segs[k].y == _segs[k + 1].y)
                {
                    _segs[k] = (_segs[k].x, _segs[k].y, _segs[k].w + _segs[k + 1].w);
                    _segs.RemoveAt(k + 1);
                }
                else k++;
            }
        }
    }
}
