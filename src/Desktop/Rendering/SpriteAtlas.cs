using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Art;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;
using Raylib_cs;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// One baked frame: the page texture, its place on it (y down, padding excluded), the scale it was
/// drawn at, and the part of the sprite it holds (<see cref="Trim"/>, in sprite pixels: empty
/// margins are left out of the atlas).
/// </summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Rect, float Scale, SpriteDef Def, PixelRect Trim);

/// <summary>
/// The layout of an atlas before anything is drawn: every frame's drawn area, its place on a page,
/// and the page memory, ready for <see cref="SpriteAtlas.Bake"/>. Making it needs no window or font,
/// so it can run on a worker while the font loads.
/// </summary>
public sealed class AtlasPlan : IDisposable
{
    internal readonly record struct Item(SpriteDef Def, int Frame, float Scale, PixelRect Trim, int W, int H);

    private bool _pagesReleased;

    internal AtlasPlan(List<Item> items, AtlasSlot[] slots, PageBuffer[] pages, int registryVersion, double ms)
    {
        Items = items;
        Slots = slots;
        Pages = pages;
        RegistryVersion = registryVersion;
        Milliseconds = ms;
    }

    internal List<Item> Items { get; }
    internal AtlasSlot[] Slots { get; }
    internal PageBuffer[] Pages { get; }
    public int RegistryVersion { get; }
    public double Milliseconds { get; }
    public int FrameCount => Items.Count;

    /// <summary>The sprites planned, for a fresh plan when a cached atlas turns out not to fit.</summary>
    internal IReadOnlyList<SpriteDef> Defs { get; init; } = [];

    /// <summary>Where the baked atlas is kept between runs, and under which key; null bakes without it.</summary>
    internal AtlasCache? Cache { get; init; }
    internal AtlasKey? Key { get; init; }

    /// <summary>The pages came from the disk cache: they only need uploading (if the font matches).</summary>
    internal CachedAtlas? Cached { get; init; }

    /// <summary>Hands the pages to whoever disposes them later (the cache writer); the plan no longer does.</summary>
    internal PageBuffer[] ReleasePages()
    {
        _pagesReleased = true;
        return Pages;
    }

    public void Dispose()
    {
        if (_pagesReleased) return;
        foreach (var p in Pages) p.Dispose();
    }
}

/// <summary>
/// Every frame of every registered sprite, drawn once at start-up at twice its nominal size (large
/// sprites at 1.5×) into a few bilinear-filtered textures. Frames are rasterised on the CPU in
/// parallel (<see cref="SoftCanvas"/>, anti-aliased) and each page is uploaded once, while the next
/// is still being drawn. The pages hold premultiplied colour: draw them with
/// <see cref="BlendMode.AlphaPremultiply"/>.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 4096;
    public const int Padding = 3;
    public const float DefaultBakeScale = 2f;

    /// <summary>Sprites this large or larger (longer side, sprite pixels) bake at <see cref="LargeBakeScale"/>.</summary>
    public const int LargeSide = 240;

    public const float LargeBakeScale = 1.5f;

    /// <summary>Frames larger than this many pixels are drawn in bands by several threads.</summary>
    private const int BandPixels = 96 * 1024;

    /// <summary>Longest a closing atlas waits for its cache file to be written.</summary>
    private static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(10);

    private readonly List<Texture2D> _pages = [];
    private Task? _saving;
    private readonly Dictionary<string, AtlasRegion[]> _regions = new(StringComparer.Ordinal);

    /// <summary>What the last atlas of this process came from: "hit" (the disk cache), "miss" (baked and cached), "off" (baked, no cache).</summary>
    public static string CacheOutcome { get; private set; } = "off";

    /// <summary>The disk cache plans use unless given one: set once at start-up by the window's host; null bakes every time.</summary>
    public static AtlasCache? DiskCache { get; set; }

    public int SpriteCount => _regions.Count;
    public int FrameCount { get; private set; }
    public int PageCount => _pages.Count;
    public double BuildMilliseconds { get; private set; }

    /// <summary>The registry version the atlas was built from.</summary>
    public int RegistryVersion { get; private set; } = -1;

    public bool TryGet(string name, int frame, out AtlasRegion region) => TryGetFrame(_regions, name, frame, out region);

    /// <summary>The region of a sprite's frame, counting frames round (an animation's frame number only grows).</summary>
    internal static bool TryGetFrame(Dictionary<string, AtlasRegion[]> regions, string name, int frame, out AtlasRegion region)
    {
        if (regions.TryGetValue(name, out var frames))
        {
            int n = frames.Length;
            region = frames[((frame % n) + n) % n];
            return true;
        }

        region = default;
        return false;
    }

    public static float BakeScaleFor(SpriteDef def) =>
        Math.Max(def.Width, def.Height) >= LargeSide ? LargeBakeScale : DefaultBakeScale;

    /// <summary>Plans, then bakes; needs an open window.</summary>
    public void Build(IReadOnlyList<SpriteDef> defs, SoftGlyphs? glyphs, int registryVersion)
    {
        var watch = Stopwatch.StartNew();
        using var plan = Plan(defs, registryVersion);
        Bake(plan, glyphs, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Measures what every frame draws (which also compiles the drawing code), packs the drawn areas
    /// onto pages and prepares the page memory. Thread-safe; needs no window.
    /// </summary>
    public static AtlasPlan Plan(IReadOnlyList<SpriteDef> defs, int registryVersion) => Plan(defs, registryVersion, DiskCache);

    /// <summary>
    /// As above with <paramref name="cache"/>: when it holds the atlas of these sprites for this build, the
    /// plan carries its pages, read back, and the bake only uploads them.
    /// </summary>
    public static AtlasPlan Plan(IReadOnlyList<SpriteDef> defs, int registryVersion, AtlasCache? cache)
    {
        if (cache is null) return PlanFresh(defs, registryVersion, null, null);
        var watch = Stopwatch.StartNew();
        var key = AtlasCache.KeyFor(defs);
        double keyMs = watch.Elapsed.TotalMilliseconds;
        var cached = cache.TryLoad(key);
        if (cached is null) return PlanFresh(defs, registryVersion, cache, key);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sprite atlas cache read in {watch.Elapsed.TotalMilliseconds:0} ms (its key {keyMs:0} ms)"));

        var byName = defs.ToDictionary(d => d.Name, StringComparer.Ordinal);
        var items = new List<AtlasPlan.Item>(cached.Frames.Length);
        var slots = new AtlasSlot[cached.Frames.Length];
        for (int i = 0; i < cached.Frames.Length; i++)
        {
            var f = cached.Frames[i];
            items.Add(new AtlasPlan.Item(byName[f.Name], f.Frame, f.Scale, f.Trim, f.Slot.W, f.Slot.H));
            slots[i] = f.Slot;
        }

        return new AtlasPlan(items, slots, cached.Pages, registryVersion, watch.Elapsed.TotalMilliseconds)
        {
            Defs = defs,
            Cache = cache,
            Key = key,
            Cached = cached,
        };
    }

    private static AtlasPlan PlanFresh(IReadOnlyList<SpriteDef> defs, int registryVersion, AtlasCache? cache, AtlasKey? key)
    {
        var watch = Stopwatch.StartNew();
        var frames = new List<(SpriteDef Def, int Frame)>();
        foreach (var def in defs)
        {
            if (def.Width <= 0 || def.Height <= 0) continue;
            for (int f = 0; f < def.Frames; f++) frames.Add((def, f));
        }

        var items = new AtlasPlan.Item[frames.Count];
        Parallel.For(0, frames.Count, i =>
        {
            var (def, frame) = frames[i];
            float s = BakeScaleFor(def);
            var trim = TrimOf(def, frame, s);
            items[i] = new AtlasPlan.Item(def, frame, s, trim, Math.Max(1, (int)MathF.Round(trim.W * s)), Math.Max(1, (int)MathF.Round(trim.H * s)));
        });
        SoftCanvas.WarmUp();

        var list = items.ToList();
        var (slots, heights) = AtlasPacker.Pack(list.Select(i => (i.W, i.H)).ToList(), PageSize, Padding);
        var pages = heights.Select(h => new PageBuffer(PageSize, Math.Clamp((h + 15) / 16 * 16, 16, PageSize))).ToArray();
        return new AtlasPlan(list, slots, pages, registryVersion, watch.Elapsed.TotalMilliseconds) { Defs = defs, Cache = cache, Key = key };
    }

    /// <summary>The part of a frame that holds its drawing, on whole baked pixels, inside the sprite.</summary>
    private static PixelRect TrimOf(SpriteDef def, int frame, float scale)
    {
        var full = new PixelRect(0, 0, def.Width, def.Height);
        var bounds = new BoundsPainter();
        try
        {
            def.Draw(bounds, frame);
        }
        catch (Exception)
        {
            // The bake draws it again, reports the failure and fills the whole box.
            return full;
        }

        if (bounds.IsEmpty) return new PixelRect(0, 0, 1, 1);
        // Text is laid out with the font, which may not be loaded while the plan is made.
        if (bounds.DrewText) return full;
        // Anti-aliased edges spread about a pixel past the shapes.
        var b = bounds.Bounds;
        float pad = 1f + 1f / scale;
        float x0 = MathF.Max(0, b.X - pad), y0 = MathF.Max(0, b.Y - pad);
        float x1 = MathF.Min(def.Width, b.Right + pad), y1 = MathF.Min(def.Height, b.Bottom + pad);
        if (x1 <= x0 || y1 <= y0) return new PixelRect(0, 0, 1, 1);
        x0 = MathF.Floor(x0 * scale) / scale;
        y0 = MathF.Floor(y0 * scale) / scale;
        x1 = MathF.Min(def.Width, MathF.Ceiling(x1 * scale) / scale);
        y1 = MathF.Min(def.Height, MathF.Ceiling(y1 * scale) / scale);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Draws the planned frames and uploads the pages (or only uploads them, when the plan read them from the
    /// disk cache); needs an open window. Replaces what the atlas held. A fresh bake with a cache is written
    /// to it in the background.
    /// </summary>
    public void Bake(AtlasPlan plan, SoftGlyphs? glyphs, double earlierMs = 0)
    {
        var watch = Stopwatch.StartNew();
        string glyphIdentity = plan.Cache is not null ? AtlasCache.GlyphIdentity(glyphs) : "";
        if (plan.Cached is { } cached && cached.Glyphs != glyphIdentity)
        {
            Log.Info("Sprite atlas cache: it was drawn with another font; baking afresh");
            using var fresh = PlanFresh(plan.Defs, plan.RegistryVersion, plan.Cache, plan.Key);
            Bake(fresh, glyphs, earlierMs + watch.Elapsed.TotalMilliseconds);
            return;
        }

        Unload();
        var items = plan.Items;
        var slots = plan.Slots;
        var pages = plan.Pages;
        double uploadMs = 0;
        bool fromCache = plan.Cached is not null;
        if (fromCache)
        {
            foreach (var page in pages)
            {
                long u0 = Stopwatch.GetTimestamp();
                _pages.Add(page.Upload());
                uploadMs += Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
            }
        }
        else
        {
            // The main thread uploads each page as soon as its frames are drawn, while the workers draw the rest.
            var raster = StartRaster(plan, glyphs, out var done, out var failures);
            for (int p = 0; p < pages.Length; p++)
            {
                while (!done[p].Wait(20) && !raster.IsCompleted)
                {
                }

                if (!done[p].IsSet) break;
                long u0 = Stopwatch.GetTimestamp();
                _pages.Add(pages[p].Upload());
                uploadMs += Stopwatch.GetElapsedTime(u0).TotalMilliseconds;
            }

            raster.GetAwaiter().GetResult();
            foreach (var e in done) e.Dispose();
            foreach (var f in failures.Values.Order(StringComparer.Ordinal)) Log.Warning(f);
        }

        var lists = new Dictionary<string, AtlasRegion[]>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var slot = slots[i];
            if (!lists.TryGetValue(item.Def.Name, out var arr))
            {
                arr = new AtlasRegion[item.Def.Frames];
                lists[item.Def.Name] = arr;
            }

            arr[item.Frame] = new AtlasRegion(_pages[slot.Page], new Rectangle(slot.X, slot.Y, slot.W, slot.H), item.Scale, item.Def, item.Trim);
        }

        foreach (var (k, v) in lists) _regions[k] = v;
        FrameCount = items.Count;
        RegistryVersion = plan.RegistryVersion;
        BuildMilliseconds = earlierMs + watch.Elapsed.TotalMilliseconds;
        long bytes = pages.Sum(p => (long)p.Width * p.Height * 4);
        CacheOutcome = fromCache ? "hit" : plan.Cache is not null ? "miss" : "off";
        if (!fromCache && plan.Cache is { } cache && plan.Key is { } key) _saving = SaveInBackground(cache, key, glyphIdentity, plan);
        string source = fromCache ? "read from the disk cache" : plan.Cache is not null ? "baked (the disk cache is written meanwhile)" : "baked";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sprite atlas {source}: {SpriteCount} sprites, {FrameCount} frames in {BuildMilliseconds:0} ms ({_pages.Count} pages, {bytes / 1048576.0:0} MB, upload {uploadMs:0} ms; layout {plan.Milliseconds:0} ms)"));
    }

    /// <summary>What the cache stores of a plan: each frame's sprite, scale, trim and slot, in plan order.</summary>
    internal static CachedFrame[] FramesOf(AtlasPlan plan)
    {
        var frames = new CachedFrame[plan.Items.Count];
        for (int i = 0; i < frames.Length; i++)
        {
            var item = plan.Items[i];
            frames[i] = new CachedFrame(item.Def.Name, item.Frame, item.Scale, item.Trim, plan.Slots[i]);
        }

        return frames;
    }

    private static Task SaveInBackground(AtlasCache cache, AtlasKey key, string glyphs, AtlasPlan plan)
    {
        var frames = FramesOf(plan);
        var pages = plan.ReleasePages();
        return Task.Run(() =>
        {
            try
            {
                var watch = Stopwatch.StartNew();
                if (cache.Save(key, glyphs, frames, pages))
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sprite atlas cache written to {cache.PathFor(key)} in {watch.Elapsed.TotalMilliseconds:0} ms"));
            }
            catch (Exception ex)
            {
                Log.Warning($"Sprite atlas cache could not be written: {ex.Message}");
            }
            finally
            {
                foreach (var p in pages) p.Dispose();
            }
        });
    }

    /// <summary>Draws every planned frame into the plan's pages without a window (what a bake uploads).</summary>
    internal static void Raster(AtlasPlan plan, SoftGlyphs? glyphs)
    {
        var raster = StartRaster(plan, glyphs, out var done, out var failures);
        raster.GetAwaiter().GetResult();
        foreach (var e in done) e.Dispose();
        foreach (var f in failures.Values.Order(StringComparer.Ordinal)) Log.Warning(f);
    }

    /// <summary>
    /// Starts drawing the plan's frames on workers: whole frames, and large frames cut into bands of rows so
    /// no single item holds the others up. Each page's items come before the next page's; a page's event is
    /// set once all of its items are drawn.
    /// </summary>
    private static Task StartRaster(AtlasPlan plan, SoftGlyphs? glyphs, out ManualResetEventSlim[] done, out ConcurrentDictionary<string, string> failures)
    {
        var items = plan.Items;
        var slots = plan.Slots;
        var pages = plan.Pages;
        var work = new List<(int Item, int Top, int Bottom)>();
        foreach (var i in Enumerable.Range(0, items.Count).OrderBy(i => slots[i].Page).ThenByDescending(i => items[i].W * items[i].H))
        {
            int w = items[i].W, h = items[i].H;
            int rows = Math.Max(16, BandPixels / Math.Max(1, w));
            for (int top = 0; top < h; top += rows) work.Add((i, top, Math.Min(h, top + rows)));
        }

        var remaining = new int[pages.Length];
        foreach (var (i, _, _) in work) remaining[slots[i].Page]++;
        var events = pages.Select((_, p) => new ManualResetEventSlim(remaining[p] == 0)).ToArray();
        var failed = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        done = events;
        failures = failed;
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(work, loadBalance: true), job =>
        {
            var item = items[job.Item];
            var slot = slots[job.Item];
            try
            {
                var canvas = pages[slot.Page].Canvas(slot, item.Scale, glyphs, job.Top, job.Bottom, new Vector2(item.Trim.X, item.Trim.Y));
                try
                {
                    item.Def.Draw(canvas, item.Frame);
                }
                catch (Exception ex)
                {
                    failed.TryAdd($"{item.Def.Name}#{item.Frame}", $"Sprite '{item.Def.Name}' frame {item.Frame} failed to draw: {ex.Message}");
                    canvas.Clear();
                    Placeholder.Draw(canvas, item.Trim);
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref remaining[slot.Page]) == 0) events[slot.Page].Set();
            }
        }));
    }

    /// <summary>The source rectangle on the page for part of a baked frame, in sprite pixels (inside <see cref="AtlasRegion.Trim"/>).</summary>
    public static Rectangle SourceRect(in AtlasRegion region, PixelRect spritePart, bool flipX, bool flipY)
    {
        var r = region.Rect;
        float s = region.Scale;
        var src = new Rectangle(r.X + (spritePart.X - region.Trim.X) * s, r.Y + (spritePart.Y - region.Trim.Y) * s, spritePart.W * s, spritePart.H * s);
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        return src;
    }

    private void Unload()
    {
        // The pages being written belong to the writer; waiting keeps a short run from leaving no cache behind.
        if (_saving is { IsCompleted: false } saving && !saving.Wait(SaveWait)) Log.Warning("Sprite atlas cache: still being written at exit; it will be baked again next time");
        _saving = null;
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
        _regions.Clear();
        FrameCount = 0;
    }

    public void Dispose() => Unload();
}

/// <summary>
/// One atlas page in native memory: the sprites are drawn straight into it and it is uploaded as it
/// is. The memory is touched once up front: first-touch page faults from many drawing threads at
/// once cost far more than one pass here.
/// </summary>
internal sealed unsafe class PageBuffer : IDisposable
{
    private byte* _data;

    public PageBuffer(int width, int height, bool touch = true)
    {
        Width = width;
        Height = height;
        long n = (long)width * height * 4;
        _data = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)n);
        if (touch)
        {
            for (long i = 0; i < n; i += 4096) _data[i] = 0;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The page's pixels, RGBA premultiplied, row after row.</summary>
    public Span<byte> Bytes => new(_data, checked(Width * Height * 4));

    public SoftCanvas Canvas(AtlasSlot slot, float scale, SoftGlyphs? glyphs, int bandTop, int bandBottom, Vector2 origin) =>
        new(_data + ((long)slot.Y * Width + slot.X) * 4, Width * 4, slot.W, slot.H, scale, glyphs, bandTop, bandBottom, origin);

    public Texture2D Upload()
    {
        uint id = Rlgl.LoadTexture(_data, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        if (_data == null) return;
        System.Runtime.InteropServices.NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>The soft rounded stand-in for a sprite that is missing or failed to draw.</summary>
public static class Placeholder
{
    public static void Draw(IPainter p, PixelRect r)
    {
        if (r.W <= 0 || r.H <= 0) return;
        float rad = MathF.Min(r.W, r.H) * 0.25f;
        p.RoundedRect(r, rad, new Farmline.Engine.Rendering.Color(0.93f, 0.86f, 0.9f, 0.75f));
        p.RoundedRectOutline(r, rad, MathF.Max(1, MathF.Min(r.W, r.H) * 0.06f), new Farmline.Engine.Rendering.Color(0.75f, 0.55f, 0.68f, 0.9f));
        float d = MathF.Min(r.W, r.H) * 0.12f;
        p.Circle(r.Center, d, new Farmline.Engine.Rendering.Color(0.75f, 0.55f, 0.68f, 0.8f));
    }
}
