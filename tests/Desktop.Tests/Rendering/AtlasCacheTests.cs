/*
 * Checks the on-disk atlas cache through SpriteAtlas.Plan, which is given a cache and either fills
 * Cached from the file or leaves it null, so that the sprites have to be baked. BakeAndSave makes
 * the file that a test then reuses, damages or replaces. Other tests look at the parts: the key
 * made from the sprite set, the identity of the font, and the encoding that leaves out transparent
 * runs. Each test has its own folder and its own log sink, which is registered in the shared Log
 * and taken out again afterwards.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Desktop.Rendering;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Tests.Rendering;

/// <summary>
/// The sprite atlas kept on disk: what comes back is what a fresh bake draws, byte for byte; a damaged or
/// outdated file is refused with one log line and the atlas is baked again; the key follows the sprite set.
/// </summary>
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-atlas-cache-").FullName;
    private readonly CapturingLogSink _log = new();

    public AtlasCacheTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A slice of the game's own sprites (shapes, gradients, animations), sorted so every run takes the same ones.</summary>
    private static IReadOnlyList<SpriteDef> GameSprites(int count = 48) =>
        ArtKit.Definitions.OrderBy(d => d.Name, StringComparer.Ordinal).Where((_, i) => i % 7 == 0).Take(count).ToList();

    /// <summary>Bakes the sprites without a window and stores them, as a start without a cache does.</summary>
    private static (AtlasPlan Plan, AtlasKey Key) BakeAndSave(AtlasCache cache, IReadOnlyList<SpriteDef> defs)
    {
        // Planned without a cache, so the pages are really drawn. Raster has to fill them before
        // Save writes them out, and the caller must dispose the returned plan.
        var plan = SpriteAtlas.Plan(defs, 1, null);
        SpriteAtlas.Raster(plan, null);
        var key = AtlasCache.KeyFor(defs);
        Assert.True(cache.Save(key, AtlasCache.GlyphIdentity(null), SpriteAtlas.FramesOf(plan), plan.Pages));
        return (plan, key);
    }

    [Fact]
    public void What_the_cache_gives_back_is_the_fresh_bake_byte_for_byte()
    {
        var cache = new AtlasCache(_dir);
        var defs = GameSprites();
        var (fresh, _) = BakeAndSave(cache, defs);
        using (fresh)
        {
            // No Raster call follows for this plan, so the pixels compared below come from the
            // file.
            using var cached = SpriteAtlas.Plan(defs, 1, cache);

            Assert.NotNull(cached.Cached);
            Assert.Equal(fresh.Pages.Length, cached.Pages.Length);
            for (int p = 0; p < fresh.Pages.Length; p++)
            {
                Assert.Equal((fresh.Pages[p].Width, fresh.Pages[p].Height), (cached.Pages[p].Width, cached.Pages[p].Height));
                Assert.True(fresh.Pages[p].Bytes.SequenceEqual(cached.Pages[p].Bytes), $"page {p} differs");
            }

            Assert.Equal(SpriteAtlas.FramesOf(fresh), SpriteAtlas.FramesOf(cached));
            Assert.Equal(fresh.Items.Select(i => (i.Def, i.W, i.H)), cached.Items.Select(i => (i.Def, i.W, i.H)));
            // The pages hold drawings, not only the transparent margins the file leaves out.
            Assert.Contains(fresh.Pages[0].Bytes.ToArray(), b => b != 0);
        }
    }

    /// <summary>How the file is damaged: cut short, a byte flipped in a page or the header, another format, nothing at all.</summary>
    public static TheoryData<string> Damage => ["truncated", "page byte", "header byte", "magic", "empty", "format"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_one_line_and_the_atlas_is_baked_again(string damage)
    {
        var cache = new AtlasCache(_dir);
        var defs = GameSprites(12);
        var (fresh, key) = BakeAndSave(cache, defs);
        fresh.Dispose();
        string path = cache.PathFor(key);
        var bytes = File.ReadAllBytes(path);
        // Each case spoils one thing. XOR with a non-zero mask is sure to change the byte whatever
        // it held, and cutting to two thirds turns 900 bytes into 600. A name without a case would
        // leave the file valid and fail the check on Cached.
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            case "page byte": bytes[^100] ^= 0x5A; break;
            case "header byte": bytes[40] ^= 0x01; break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "empty": bytes = []; break;
            case "format": bytes[8] = 99; break;
        }

        File.WriteAllBytes(path, bytes);

        using var plan = SpriteAtlas.Plan(defs, 1, cache);

        Assert.Null(plan.Cached);
        Assert.Equal(defs.Sum(d => d.Frames), plan.FrameCount);
        var lines = _log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Sprite atlas cache", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(path, lines[0], StringComparison.Ordinal);
        Assert.Contains("baking afresh", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_says_so_once_and_bakes()
    {
        // A folder that does not exist is the normal first start, so it is reported as information
        // and not as a warning.
        var cache = new AtlasCache(Path.Combine(_dir, "never-made"));
        var defs = GameSprites(6);

        using var plan = SpriteAtlas.Plan(defs, 1, cache);

        Assert.Null(plan.Cached);
        Assert.Single(_log.Messages(LogLevel.Info), m => m.StartsWith("Sprite atlas cache: none yet", StringComparison.Ordinal));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Saving_again_replaces_the_file_whole_and_leaves_no_temporary_or_outdated_files()
    {
        var cache = new AtlasCache(_dir);
        var defs = GameSprites(8);
        BakeAndSave(cache, defs).Plan.Dispose();
        // A leftover under another key. The second save has to remove it and, as the same sprites
        // give the same key, to overwrite its own earlier file.
        string outdated = Path.Combine(_dir, "atlas-0123456789abcdef01234567.bin");
        File.WriteAllText(outdated, "an atlas of an older build");
        var (again, key) = BakeAndSave(cache, defs);
        again.Dispose();

        // Comparing the whole listing also catches temporary files.
        Assert.Equal([Path.GetFileName(cache.PathFor(key))], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Makes a sprite whose painter captures w, h and radius. Frame f is drawn with radius + f, so
    /// two frames at the default use 8 and 9.
    /// </summary>
    private static SpriteDef Dot(string name = "dot", int w = 20, int h = 20, float radius = 8, int frames = 1) =>
        new(name, w, h, (p, f) => p.Circle(new Vector2(w / 2f, h / 2f), radius + f, Color.White), frames);

    /// <summary>Changes to the sprite set, each of which must give another key.</summary>
    public static TheoryData<string> Changes => ["added", "renamed", "resized", "frames", "painter", "captured value"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_key_changes_with_the_sprite_set(string change)
    {
        SpriteDef[] baseline = [Dot(), Dot("ring", radius: 5)];
        // Each case alters one trait. For painter the name and size stay and only the drawing code
        // differs; for captured value even the code is the same and only the radius goes from 8 to
        // 9, so the key has to take in the values a painter holds.
        SpriteDef[] changed = change switch
        {
            "added" => [.. baseline, Dot("extra")],
            "renamed" => [Dot("dot2"), baseline[1]],
            "resized" => [Dot(w: 21), baseline[1]],
            "frames" => [Dot(frames: 2), baseline[1]],
            "painter" => [new SpriteDef("dot", 20, 20, (p, _) => p.Rect(new PixelRect(0, 0, 20, 20), Color.White)), baseline[1]],
            "captured value" => [Dot(radius: 9), baseline[1]],
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };

        var before = AtlasCache.KeyFor(baseline);

        // Sprites built anew give the same key, so it depends on their content and not on object
        // identity.
        Assert.Equal(before, AtlasCache.KeyFor([Dot(), Dot("ring", radius: 5)]));
        Assert.NotEqual(before.Hash, AtlasCache.KeyFor(changed).Hash);
    }

    [Fact]
    public void A_cache_for_another_sprite_set_is_not_used()
    {
        var cache = new AtlasCache(_dir);
        SpriteDef[] first = [Dot(), Dot("ring", radius: 5)];
        BakeAndSave(cache, first).Plan.Dispose();

        // Only the radius of ring differs, 6 instead of 5, and that is enough for the stored file
        // to be passed over.
        using var plan = SpriteAtlas.Plan([Dot(), Dot("ring", radius: 6)], 1, cache);

        Assert.Null(plan.Cached);
    }

    /// <summary>
    /// The advance is cut to a whole number, so a variant must change its whole part to count: 5.9
    /// would give the same font as 5.
    /// </summary>
    private static SoftGlyphs Font(int size = 20, byte ink = 200, float advance = 5) =>
        new([new SoftGlyphs.Face(size, 4, 8, 8, Enumerable.Repeat(ink, 64).ToArray(), new Dictionary<int, int> { ['A'] = 0 }, [(0, 0, 4, 4)], [(0, 0, (int)advance)])]);

    /// <summary>The sprites' text is drawn with the font: a cached atlas drawn with another one must not be used.</summary>
    [Fact]
    public void The_font_the_text_was_drawn_with_is_told_apart()
    {
        string same = AtlasCache.GlyphIdentity(Font());

        Assert.Equal(same, AtlasCache.GlyphIdentity(Font()));
        Assert.Equal("none", AtlasCache.GlyphIdentity(null));
        Assert.All(new[] { Font(size: 21), Font(ink: 201), Font(advance: 6) }, other => Assert.NotEqual(same, AtlasCache.GlyphIdentity(other)));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.02)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void Transparent_runs_are_left_out_and_come_back(double filled)
    {
        // A fixed seed keeps the pixels the same from run to run. The length below, 12,293, leaves
        // 5 pixels beyond a multiple of 4096.
        var rng = new Random(7);
        var pixels = new uint[4096 * 3 + 5];
        // NextDouble is at least 0 and below 1, so 0.0 leaves all pixels transparent and 1.0 fills
        // every one; colours start at 1, so a filled pixel is never zero.
        for (int i = 0; i < pixels.Length; i++)
        {
            // Clumps of colour with single transparent pixels inside them, as anti-aliased edges leave.
            if (rng.NextDouble() < filled) pixels[i] = (uint)rng.Next(1, int.MaxValue);
        }

        var stream = new MemoryStream();
        AtlasCache.Encode(pixels, stream);
        var back = new uint[pixels.Length];
        AtlasCache.Decode(stream.ToArray(), back);

        Assert.Equal(pixels, back);
        // With nothing filled, 49,172 bytes of pixels must shrink to 8 bytes at most.
        if (filled == 0) Assert.True(stream.Length <= 8);
    }
}
