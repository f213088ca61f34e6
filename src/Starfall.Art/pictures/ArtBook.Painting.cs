using Starfall.Engine;

namespace Starfall.Art;

/// <summary>The drawing of the pages, and the pixels handed to them, drawn here or kept from an earlier run.</summary>
public sealed partial class ArtBook
{
    int _painted;

    /// <summary>True once every page has its pixels.</summary>
    public bool Painted => Volatile.Read(ref _painted) != 0;

    /// <summary>Lays out and draws everything, spreading the pictures over the machine's cores.</summary>
    public static ArtBook Make() => Make(Environment.ProcessorCount);

    /// <summary>Lays out and draws everything on at most maxThreads threads (1: on the calling thread alone).</summary>
    public static ArtBook Make(int maxThreads, Action<float>? progress = null)
    {
        var book = Plan();
        book.Paint(maxThreads, progress);
        return book;
    }

    /// <summary>Draws every picture and publishes the pages. Call once.</summary>
    public void Paint(int maxThreads, Action<float>? progress = null) => Publish(Draw(maxThreads, progress));

    /// <summary>
    /// Draws every picture straight into fresh page pixels, not yet published. Each picture is garbage as soon
    /// as it is on its page, so no second copy of the atlas is ever alive. A round's pages are drawn first:
    /// roundDone hears them as soon as they are whole, before the menus' pages are begun.
    /// </summary>
    public Picture[] Draw(int maxThreads, Action<float>? progress = null, Action<Picture[]>? roundDone = null)
    {
        var pixels = NewPixels();
        var pageOf = PageIndex();
        int done = 0;
        void One(int i)
        {
            AtlasBuilder.Paint(_placed[i], _jobs[i].Draw(), pixels[pageOf[i]], Padding);
            progress?.Invoke(Interlocked.Increment(ref done) / (float)_jobs.Count);
        }
        void All(int[] jobs)
        {
            if (maxThreads <= 1) foreach (int i in jobs) One(i);
            else Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = maxThreads }, One);
        }
        var all = Enumerable.Range(0, _jobs.Count).ToArray();
        All(Array.FindAll(all, i => pageOf[i] < RoundPages));
        roundDone?.Invoke(pixels);
        All(Array.FindAll(all, i => pageOf[i] >= RoundPages));
        return pixels;
    }

    /// <summary>Blank pixels for every page, to paint or to read into.</summary>
    internal Picture[] NewPixels() => Pages.Select(p => new Picture(p.Width, p.Height)).ToArray();

    int[] PageIndex()
    {
        var pages = Pages.ToList();
        return Array.ConvertAll(_placed, s => pages.IndexOf(s.Page!));
    }

    /// <summary>Hands finished pixels to the pages, all at once.</summary>
    internal void Publish(Picture[] pixels, bool premultiplied = false)
    {
        if (Interlocked.Exchange(ref _painted, 1) != 0) throw new InvalidOperationException("the art book has already been painted");
        for (int i = 0; i < Pages.Count; i++) Pages[i].Publish(pixels[i], premultiplied);
    }

    /// <summary>Hands pages from..to-1 their pixels (premultiplied); the book counts as painted once every page has them.</summary>
    public void PublishPages(Picture[] pixels, int from, int to)
    {
        if (from >= to) return;
        for (int i = from; i < to; i++) Pages[i].Publish(pixels[i], premultiplied: true);
        if (to >= Pages.Count && Interlocked.Exchange(ref _painted, 1) != 0) throw new InvalidOperationException("the art book has already been painted");
    }

    /// <summary>Hands the pages pixels kept elsewhere (premultiplied), all at once.</summary>
    public void Publish(IPageRows[] rows)
    {
        if (Interlocked.Exchange(ref _painted, 1) != 0) throw new InvalidOperationException("the art book has already been painted");
        for (int i = 0; i < Pages.Count; i++) Pages[i].Publish(rows[i], premultiplied: true);
    }
}
