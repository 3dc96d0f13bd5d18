using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Desktop.Rendering;

/// <summary>
/// What an atlas bake depends on, as text, and a short hash of it for the file name: the format, the
/// builds of the code that draws and rasterises (module version ids), the page size, padding and bake
/// scales, and every sprite's name, size, frame count and painter (its drawing method and what the
/// closure around it holds).
/// </summary>
public sealed record AtlasKey(string Text, string Hash);

/// <summary>One baked frame as stored: whose frame it is, the scale, its trimmed part and its place on a page.</summary>
internal readonly record struct CachedFrame(string Name, int Frame, float Scale, PixelRect Trim, AtlasSlot Slot);

/// <summary>An atlas read back from the disk cache: its frames and its pages, ready to upload.</summary>
internal sealed class CachedAtlas(string glyphs, CachedFrame[] frames, PageBuffer[] pages)
{
    /// <summary>The font the text in the sprites was drawn with (<see cref="AtlasCache.GlyphIdentity"/>).</summary>
    public string Glyphs { get; } = glyphs;
    public CachedFrame[] Frames { get; } = frames;
    public PageBuffer[] Pages { get; } = pages;
}

/// <summary>
/// The baked sprite atlas kept on disk between runs, so a start only uploads it. One file per key
/// (<c>atlas-HASH.bin</c>), written to a temporary file and renamed into place, so a reader sees the old
/// file or the new one, never half of one; the pages are stored
/// with their transparent runs left out, each with a checksum. A missing, short, damaged or outdated
/// file logs one line and the atlas is baked afresh.
/// </summary>
public sealed class AtlasCache(string folder)
{
    /// <summary>Raise when the file layout or anything the bake does changes without a code change elsewhere.</summary>
    public const int FormatVersion = 2;

    /// <summary>Rows of a page stored (and read back, in parallel) as one piece.</summary>
    private const int BandRows = 128;

    /// <summary>A transparent run shorter than this stays inside the stored run of pixels around it.</summary>
    private const int MinZeroRun = 8;

    private const string FilePrefix = "atlas-";
    private const string FileSuffix = ".bin";
    private const string TempSuffix = ".tmp";

    private static readonly byte[] Magic = "FLATLAS\n"u8.ToArray();

    public string Folder { get; } = folder;

    public string PathFor(AtlasKey key) => Path.Combine(Folder, FilePrefix + key.Hash + FileSuffix);

    /// <summary>The key of an atlas of <paramref name="defs"/> baked by this build.</summary>
    public static AtlasKey KeyFor(IReadOnlyList<SpriteDef> defs)
    {
        var text = new StringBuilder(64 * 1024);
        text.Append(CultureInfo.InvariantCulture, $"format {FormatVersion}\n");
        foreach (var asm in new[] { typeof(AtlasCache).Assembly, typeof(SpriteDef).Assembly })
            text.Append(CultureInfo.InvariantCulture, $"build {asm.GetName().Name} {asm.GetName().Version} {asm.ManifestModule.ModuleVersionId:N}\n");
        text.Append(CultureInfo.InvariantCulture,
            $"page {SpriteAtlas.PageSize} padding {SpriteAtlas.Padding} scale {SpriteAtlas.DefaultBakeScale:R} large {SpriteAtlas.LargeSide} at {SpriteAtlas.LargeBakeScale:R}\n");
        var modules = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var def in defs.OrderBy(d => d.Name, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"sprite {def.Name} {def.Width}x{def.Height} {def.Frames} ");
            Painter(text, def.Draw, modules, 0);
            text.Append('\n');
        }

        foreach (var m in modules) text.Append("module ").Append(m).Append('\n');
        string all = text.ToString();
        string hash = Convert.ToHexStringLower(Checksum.Of(Encoding.UTF8.GetBytes(all)).AsSpan(0, 12));
        return new AtlasKey(all, hash);
    }

    /// <summary>A painter's identity: its method, and the values and painters its closure holds, a few levels deep.</summary>
    private static void Painter(StringBuilder text, Delegate draw, SortedSet<string> modules, int depth)
    {
        var method = draw.Method;
        modules.Add(string.Create(CultureInfo.InvariantCulture, $"{method.Module.Name} {method.Module.ModuleVersionId:N}"));
        text.Append(method.DeclaringType?.FullName).Append("::").Append(method.Name)
            .Append(CultureInfo.InvariantCulture, $"#{method.MetadataToken:X8}");
        if (draw.Target is not { } target || depth >= 4) return;
        text.Append('{');
        foreach (var field in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            text.Append(field.Name).Append('=');
            switch (field.GetValue(target))
            {
                case null: text.Append("null"); break;
                case Delegate d: Painter(text, d, modules, depth + 1); break;
                case string s: text.Append('"').Append(s).Append('"'); break;
                case IFormattable f: text.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
                case var v when v.GetType().IsValueType: text.Append(v); break;
                case var v: text.Append(v.GetType().FullName); break;
            }

            text.Append(';');
        }

        text.Append('}');
    }

    /// <summary>Which font the sprites' text was drawn with: every face's size, glyph boxes and pixels.</summary>
    public static string GlyphIdentity(SoftGlyphs? glyphs)
    {
        if (glyphs is null) return "none";
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"spacing {glyphs.SpacingPerSize:R}");
        foreach (var f in glyphs.Faces)
        {
            var index = f.Index.OrderBy(p => p.Key).SelectMany(p => new[] { p.Key, p.Value }).ToArray();
            text.Append(CultureInfo.InvariantCulture, $"|{f.BaseSize} {f.Padding} {f.AtlasW}x{f.AtlasH} ")
                .Append(Convert.ToHexStringLower(Checksum.Of(f.Alpha))).Append(' ')
                .Append(Convert.ToHexStringLower(Checksum.Of(MemoryMarshal.AsBytes(f.Recs.AsSpan())))).Append(' ')
                .Append(Convert.ToHexStringLower(Checksum.Of(MemoryMarshal.AsBytes(f.Glyphs.AsSpan())))).Append(' ')
                .Append(Convert.ToHexStringLower(Checksum.Of(MemoryMarshal.AsBytes(index.AsSpan()))));
        }

        return text.ToString();
    }

    /// <summary>The atlas stored for <paramref name="key"/>, or null (with one log line) when there is none that reads.</summary>
    internal CachedAtlas? TryLoad(AtlasKey key)
    {
        string path = PathFor(key);
        if (!File.Exists(path))
        {
            Log.Info($"Sprite atlas cache: none yet for this build at {path}; baking");
            return null;
        }

        var pages = new List<PageBuffer>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            var magic = reader.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not an atlas cache file");
            int format = reader.ReadInt32();
            if (format != FormatVersion) throw new InvalidDataException($"format {format}, this build reads {FormatVersion}");

            int headerLength = reader.ReadInt32();
            if (headerLength <= 0 || headerLength > stream.Length) throw new InvalidDataException("the header length is out of range");
            var header = reader.ReadBytes(headerLength);
            var headerSum = reader.ReadBytes(Checksum.Length);
            if (header.Length != headerLength || !Checksum.Of(header).AsSpan().SequenceEqual(headerSum)) throw new InvalidDataException("the header is damaged or cut short");

            using var h = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            if (h.ReadString() != key.Text) throw new InvalidDataException("it was made for another build or sprite set");
            string glyphs = h.ReadString();
            int frameCount = h.ReadInt32();
            if (frameCount < 0) throw new InvalidDataException("negative frame count");
            var frames = new CachedFrame[frameCount];
            for (int i = 0; i < frameCount; i++)
            {
                string name = h.ReadString();
                int frame = h.ReadInt32();
                float scale = h.ReadSingle();
                var trim = new PixelRect(h.ReadSingle(), h.ReadSingle(), h.ReadSingle(), h.ReadSingle());
                var slot = new AtlasSlot(h.ReadInt32(), h.ReadInt32(), h.ReadInt32(), h.ReadInt32(), h.ReadInt32());
                frames[i] = new CachedFrame(name, frame, scale, trim, slot);
            }

            int pageCount = h.ReadInt32();
            if (pageCount is < 0 or > 64) throw new InvalidDataException("page count out of range");
            // Each page is stored in bands of rows, each band on its own with its length and checksum, so
            // the bands are read, checked and unpacked in parallel.
            var bands = new List<(PageBuffer Page, int Band, long Offset, int Length, byte[] Sum)>();
            long offset = stream.Position;
            for (int p = 0; p < pageCount; p++)
            {
                int w = reader.ReadInt32(), ht = reader.ReadInt32(), bandCount = reader.ReadInt32();
                if (w <= 0 || ht <= 0 || w > SpriteAtlas.PageSize || ht > SpriteAtlas.PageSize || bandCount != BandCount(ht))
                    throw new InvalidDataException($"page {p} is out of range");
                var page = new PageBuffer(w, ht, touch: false);
                pages.Add(page);
                var table = new (int Length, byte[] Sum)[bandCount];
                for (int b = 0; b < bandCount; b++) table[b] = (reader.ReadInt32(), reader.ReadBytes(Checksum.Length));
                offset = stream.Position;
                for (int b = 0; b < bandCount; b++)
                {
                    var (length, sum) = table[b];
                    if (length < 0 || length > stream.Length - offset) throw new InvalidDataException($"page {p} is cut short");
                    bands.Add((page, b, offset, length, sum));
                    offset += length;
                }

                stream.Position = offset;
            }

            if (offset != stream.Length) throw new InvalidDataException("it has bytes past its last page");
            var handle = stream.SafeFileHandle;
            // A pool of its own, dropped after the read: the shared one would keep the band buffers for good.
            var pool = ArrayPool<byte>.Create(BandRows * SpriteAtlas.PageSize * 4 + 4096, Environment.ProcessorCount);
            Parallel.ForEach(bands, band =>
            {
                var encoded = pool.Rent(band.Length);
                try
                {
                    var data = encoded.AsSpan(0, band.Length);
                    if (RandomAccess.Read(handle, data, band.Offset) != band.Length) throw new InvalidDataException("a band is cut short");
                    if (!Checksum.Of(data).AsSpan().SequenceEqual(band.Sum)) throw new InvalidDataException($"a band of page {pages.IndexOf(band.Page)} is damaged");
                    Decode(data, BandPixels(band.Page, band.Band));
                }
                finally
                {
                    pool.Return(encoded);
                }
            });

            foreach (var f in frames)
            {
                if (f.Slot.Page < 0 || f.Slot.Page >= pages.Count) throw new InvalidDataException($"frame {f.Name}#{f.Frame} lies on no page");
            }

            return new CachedAtlas(glyphs, frames, [.. pages]);
        }
        catch (Exception ex) when (Unreadable(ex) is { } why)
        {
            foreach (var p in pages) p.Dispose();
            Log.Warning($"Sprite atlas cache {path} is unusable ({why.Message}); baking afresh");
            return null;
        }
    }

    private static Exception? Unreadable(Exception ex) => ex switch
    {
        AggregateException { InnerExceptions.Count: > 0 } all => Unreadable(all.InnerExceptions[0]),
        IOException or InvalidDataException or UnauthorizedAccessException or FormatException or ArgumentException => ex,
        _ => null,
    };

    private static int BandCount(int height) => (height + BandRows - 1) / BandRows;

    private static Span<uint> BandPixels(PageBuffer page, int band)
    {
        int top = band * BandRows, rows = Math.Min(BandRows, page.Height - top);
        return MemoryMarshal.Cast<byte, uint>(page.Bytes).Slice(top * page.Width, rows * page.Width);
    }


    /// <summary>
    /// Writes the atlas for <paramref name="key"/>: to a temporary file beside it, flushed, then renamed
    /// over it; older atlas files in the folder are removed. False (logged) when it could not be written.
    /// </summary>
    internal bool Save(AtlasKey key, string glyphs, IReadOnlyList<CachedFrame> frames, IReadOnlyList<PageBuffer> pages)
    {
        string path = PathFor(key);
        string temp = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            {
                var header = new MemoryStream();
                using (var h = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
                {
                    h.Write(key.Text);
                    h.Write(glyphs);
                    h.Write(frames.Count);
                    foreach (var f in frames)
                    {
                        h.Write(f.Name);
                        h.Write(f.Frame);
                        h.Write(f.Scale);
                        h.Write(f.Trim.X);
                        h.Write(f.Trim.Y);
                        h.Write(f.Trim.W);
                        h.Write(f.Trim.H);
                        h.Write(f.Slot.Page);
                        h.Write(f.Slot.X);
                        h.Write(f.Slot.Y);
                        h.Write(f.Slot.W);
                        h.Write(f.Slot.H);
                    }

                    h.Write(pages.Count);
                }

                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write((int)header.Length);
                writer.Write(header.GetBuffer(), 0, (int)header.Length);
                writer.Write(Checksum.Of(header.GetBuffer().AsSpan(0, (int)header.Length)));
                foreach (var page in pages)
                {
                    var bands = new MemoryStream[BandCount(page.Height)];
                    Parallel.For(0, bands.Length, b =>
                    {
                        bands[b] = new MemoryStream();
                        Encode(BandPixels(page, b), bands[b]);
                    });
                    writer.Write(page.Width);
                    writer.Write(page.Height);
                    writer.Write(bands.Length);
                    foreach (var band in bands)
                    {
                        writer.Write((int)band.Length);
                        writer.Write(Checksum.Of(band.GetBuffer().AsSpan(0, (int)band.Length)));
                    }

                    foreach (var band in bands) writer.Write(band.GetBuffer(), 0, (int)band.Length);
                }

                // Not forced to the disk: a file left damaged by a power cut fails its checksums and is baked
                // again, and a cache is not worth stalling on the disk for.
                writer.Flush();
            }

            File.Move(temp, path, overwrite: true);
            RemoveOthers(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite atlas cache could not be written to {path}: {ex.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { Log.Warning($"Sprite atlas cache: {temp} stays behind: {cleanup.Message}"); }

            return false;
        }
    }

    /// <summary>Atlases of other builds, and temporary files left by a run that ended while writing.</summary>
    private void RemoveOthers(string kept)
    {
        foreach (var file in Directory.EnumerateFiles(Folder, FilePrefix + "*"))
        {
            if (file == kept) continue;
            bool stale = file.EndsWith(FileSuffix, StringComparison.Ordinal)
                || (file.EndsWith(TempSuffix, StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddMinutes(-10));
            if (!stale) continue;
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Sprite atlas cache: {file} could not be removed: {ex.Message}"); }
        }
    }

    /// <summary>Runs of pixels as (transparent count, stored count, stored pixels), all little-endian 32-bit.</summary>
    internal static void Encode(ReadOnlySpan<uint> pixels, Stream output)
    {
        Span<byte> pair = stackalloc byte[8];
        int n = pixels.Length, i = 0;
        while (i < n)
        {
            int zeros = pixels[i..].IndexOfAnyExcept(0u);
            if (zeros < 0) zeros = n - i;
            i += zeros;
            int start = i;
            while (i < n)
            {
                int nonZero = pixels[i..].IndexOf(0u);
                if (nonZero < 0)
                {
                    i = n;
                    break;
                }

                i += nonZero;
                int run = pixels[i..].IndexOfAnyExcept(0u);
                if (run < 0 || run >= MinZeroRun) break;
                i += run;
            }

            BinaryPrimitives.WriteInt32LittleEndian(pair, zeros);
            BinaryPrimitives.WriteInt32LittleEndian(pair[4..], i - start);
            output.Write(pair);
            output.Write(MemoryMarshal.AsBytes(pixels[start..i]));
        }
    }

    /// <summary>
    /// The inverse of <see cref="Encode"/> into <paramref name="pixels"/>, which must be zeroed already (a new
    /// page is): the transparent runs are skipped, not written. Throws on data that does not fit.
    /// </summary>
    internal static void Decode(ReadOnlySpan<byte> data, Span<uint> pixels)
    {
        int at = 0, pos = 0;
        while (at < data.Length)
        {
            if (data.Length - at < 8) throw new InvalidDataException("a run is cut short");
            int zeros = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            int stored = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
            at += 8;
            if (zeros < 0 || stored < 0 || zeros > pixels.Length - pos || stored > pixels.Length - pos - zeros || (long)stored * 4 > data.Length - at)
                throw new InvalidDataException("a run does not fit its page");
            pos += zeros;
            MemoryMarshal.Cast<byte, uint>(data.Slice(at, stored * 4)).CopyTo(pixels[pos..]);
            pos += stored;
            at += stored * 4;
        }
    }

    /// <summary>
    /// A fast 128-bit checksum (two independent 64-bit multiply-rotate lanes over 8-byte words) against
    /// damaged or cut files; not a defence against a deliberate forgery, which a cache need not be.
    /// </summary>
    internal static class Checksum
    {
        public const int Length = 16;

        private const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL, P4 = 0x85EBCA77C2B2AE63UL;

        public static byte[] Of(ReadOnlySpan<byte> data)
        {
            ulong a = P1 ^ (ulong)data.Length, b = P2 + (ulong)data.Length, c = P3, d = P4;
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            int i = 0;
            for (; i + 4 <= words.Length; i += 4)
            {
                a = Round(a, words[i]);
                b = Round(b, words[i + 1]);
                c = Round(c, words[i + 2]);
                d = Round(d, words[i + 3]);
            }

            for (; i < words.Length; i++) a = Round(a, words[i]);
            foreach (byte tail in data[(words.Length * 8)..]) b = Round(b, tail);
            ulong lo = Mix(a ^ System.Numerics.BitOperations.RotateLeft(c, 17)), hi = Mix(b ^ System.Numerics.BitOperations.RotateLeft(d, 29));
            var result = new byte[Length];
            BinaryPrimitives.WriteUInt64LittleEndian(result, lo);
            BinaryPrimitives.WriteUInt64LittleEndian(result.AsSpan(8), hi ^ lo);
            return result;
        }

        private static ulong Round(ulong acc, ulong value) => System.Numerics.BitOperations.RotateLeft(acc + value * P2, 31) * P1;

        private static ulong Mix(ulong h)
        {
            h ^= h >> 33;
            h *= P2;
            h ^= h >> 29;
            h *= P3;
            return h ^ (h >> 32);
        }
    }
}
