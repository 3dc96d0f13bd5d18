using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float FromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>
/// One positioned piece of laid-out text: characters in one style, or an inline icon. <see cref="Text"/> is
/// a part of the label's source, not a copy.
/// </summary>
public readonly record struct TextRun(Vector2 Position, Vector2 Size, ReadOnlyMemory<char> Text, float FontSize, Color? Color, bool Bold, string? Sprite,
    int CharStart, int CharCount);

/// <summary>Laid-out text in the element's units, positions from the box's top-left, y down.</summary>
public sealed class TextLayoutResult
{
    public List<TextRun> Runs { get; } = [];
    public int LineCount { get; internal set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }
    public float FontSize { get; internal set; }
    public int CharacterCount { get; internal set; }
}

/// <summary>Breaks parsed rich text into lines and places every run.</summary>
public static class TextLayout
{
    /// <summary>Line height per unit of font size, matching the measurer's line height.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Height of an inline icon per unit of font size.</summary>
    public const float IconHeight = 1.1f;

    private enum AtomKind : byte
    {
        Word,
        Space,
        Sprite,
        Break,
    }

    private struct Atom
    {
        public AtomKind Kind;
        public ReadOnlyMemory<char> Text;
        public float Size;
        public float Width;
        public Color? Color;
        public bool Bold;
        public string? Sprite;
        public float SpriteHeight;
        public int CharStart;
        public int CharCount;

        /// <summary>
        /// The piece (its index, from 1) when <see cref="Text"/> is exactly its part from <see cref="SourceStart"/>;
        /// 0 when it is a copy.
        /// </summary>
        public int Source;
        public int SourceStart;
    }

    /// <summary>
    /// What one layout works with, kept from call to call on each thread: a text's layout is redone
    /// whenever it changes, which for a counter is every frame, and should leave no garbage but its result.
    /// </summary>
    private sealed class Scratch
    {
        // Widths of the words measured in this layout, found by their characters.
        public readonly Dictionary<(ReadOnlyMemory<char> Text, float Size), float> Widths = new(TextKeyComparer.Instance);
        public readonly List<Atom> Atoms = [];
        public readonly List<Line> Lines = [];
        public readonly Stack<Line> FreeLines = new();
        public IReadOnlyList<TextPiece> Pieces = [];
        // One chunk from the start: a builder that has grown by chunks reallocates when cleared.
        public readonly System.Text.StringBuilder Text = new(256);
        public ITextMeasurer Measurer = null!;
        public Line Current = null!;
        public float LastSize;

        public float Measure(ReadOnlyMemory<char> s, float size)
        {
            if (s.Length == 0) return 0;
            if (!Widths.TryGetValue((s, size), out float w)) Widths[(s, size)] = w = Measurer.Measure(s.Span, size).X;
            return w;
        }

        public Line NewLine()
        {
            var line = FreeLines.Count > 0 ? FreeLines.Pop() : new Line();
            line.Atoms.Clear();
            line.Width = 0;
            line.Height = 0;
            return line;
        }

        public void Reset()
        {
            Widths.Clear();
            Atoms.Clear();
            foreach (var line in Lines) FreeLines.Push(line);
            Lines.Clear();
            Text.Clear();
            Pieces = [];
            Measurer = null!;
        }
    }

    /// <summary>Keys compared by their characters, wherever they are kept.</summary>
    private sealed class TextKeyComparer : IEqualityComparer<(ReadOnlyMemory<char> Text, float Size)>
    {
        public static readonly TextKeyComparer Instance = new();

        public bool Equals((ReadOnlyMemory<char> Text, float Size) a, (ReadOnlyMemory<char> Text, float Size) b) =>
            a.Size.Equals(b.Size) && a.Text.Span.SequenceEqual(b.Text.Span);

        public int GetHashCode((ReadOnlyMemory<char> Text, float Size) key) => HashCode.Combine(string.GetHashCode(key.Text.Span), key.Size);
    }

    [ThreadStatic]
    private static Scratch? _scratch;

    public static TextLayoutResult Layout(IReadOnlyList<TextPiece> pieces, float fontSize, Vector2 box, TextAnchor alignment, bool wrap,
        float lineSpacing, string spriteAsset, ITextMeasurer measurer) =>
        Layout(pieces, fontSize, box, alignment, wrap, lineSpacing, spriteAsset, measurer, new TextLayoutResult());

    /// <summary>Lays the text out into <paramref name="into"/>, replacing what it held, and returns it.</summary>
    public static TextLayoutResult Layout(IReadOnlyList<TextPiece> pieces, float fontSize, Vector2 box, TextAnchor alignment, bool wrap,
        float lineSpacing, string spriteAsset, ITextMeasurer measurer, TextLayoutResult into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Taken for the call, so a layout started from inside another (a measurer that lays text out) gets its own.
        var scratch = _scratch ?? new Scratch();
        _scratch = null;
        try
        {
            scratch.Measurer = measurer;
            scratch.Pieces = pieces;
            return Layout(scratch, pieces, fontSize, box, alignment, wrap, lineSpacing, spriteAsset, into);
        }
        finally
        {
            scratch.Reset();
            _scratch = scratch;
        }
    }

    private static TextLayoutResult Layout(Scratch scratch, IReadOnlyList<TextPiece> pieces, float fontSize, Vector2 box, TextAnchor alignment,
        bool wrap, float lineSpacing, string spriteAsset, TextLayoutResult result)
    {
        var atoms = scratch.Atoms;
        BuildAtoms(atoms, pieces, fontSize, spriteAsset, scratch, out int chars);
        float limit = wrap && box.X > 0 ? box.X : float.PositiveInfinity;
        var lines = scratch.Lines;
        BreakLines(scratch, atoms, limit, fontSize);

        result.Runs.Clear();
        result.FontSize = fontSize;
        result.CharacterCount = chars;
        result.LineCount = lines.Count;
        result.Width = 0;
        float spacing = lineSpacing > 0 && float.IsFinite(lineSpacing) ? lineSpacing : 1f;
        float total = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            total += i == lines.Count - 1 ? lines[i].Height : lines[i].Height * spacing;
            result.Width = Math.Max(result.Width, lines[i].Width);
        }

        result.Height = total;
        float y = (box.Y - total) * alignment.FromTop();
        if (!float.IsFinite(y)) y = 0;
        foreach (var line in lines)
        {
            float x = float.IsFinite(box.X) ? (box.X - line.Width) * alignment.Horizontal() : 0;
            PlaceLine(result.Runs, line, x, y, scratch);
            y += line.Height * spacing;
        }

        return result;
    }

    private static void BuildAtoms(List<Atom> atoms, IReadOnlyList<TextPiece> pieces, float fontSize, string spriteAsset, Scratch measure, out int chars)
    {
        chars = 0;
        for (int n = 0; n < pieces.Count; n++)
        {
            var p = pieces[n];
            float size = Math.Max(0, p.Style.ResolveSize(fontSize));
            switch (p.Kind)
            {
                case TextPieceKind.LineBreak:
                    atoms.Add(new Atom { Kind = AtomKind.Break, Size = size, CharStart = chars, CharCount = 1 });
                    chars++;
                    break;
                case TextPieceKind.Sprite:
                    {
                        var name = p.Sprite.Resolve(spriteAsset);
                        float h = size * IconHeight;
                        var def = SpriteRegistry.Get(name);
                        float w = def is { Height: > 0 } ? h * def.Width / def.Height : h;
                        atoms.Add(new Atom
                        {
                            Kind = AtomKind.Sprite,
                            Size = size,
                            Width = w,
                            Sprite = name ?? "",
                            SpriteHeight = h,
                            CharStart = chars,
                            CharCount = 1,
                        });
                        chars++;
                        break;
                    }

                default:
                    {
                        var text = p.Text;
                        var span = text.Span;
                        int i = 0;
                        while (i < span.Length)
                        {
                            bool space = span[i] is ' ' or '\t';
                            int start = i;
                            while (i < span.Length && (span[i] is ' ' or '\t') == space) i++;
                            // Words and spaces are parts of the piece itself; only spaces with tabs in them are copies.
                            bool exact = !space || span[start..i].IndexOf('\t') < 0;
                            var s = exact ? text[start..i] : new string(' ', i - start).AsMemory();
                            atoms.Add(new Atom
                            {
                                Kind = space ? AtomKind.Space : AtomKind.Word,
                                Text = s,
                                Size = size,
                                Width = measure.Measure(s, size),
                                Color = p.Style.Color,
                                Bold = p.Style.Bold,
                                CharStart = chars,
                                CharCount = s.Length,
                                Source = exact ? n + 1 : 0,
                                SourceStart = start,
                            });
                            chars += s.Length;
                        }

                        break;
                    }
            }
        }
    }

    private sealed class Line
    {
        public readonly List<Atom> Atoms = [];
        public float Width;
        public float Height;
    }

    /// <summary>Ends the line being filled and starts another.</summary>
    private static void Finish(Scratch scratch)
    {
        var line = scratch.Current;
        // Spaces at the end of a wrapped line take no room.
        while (line.Atoms.Count > 0 && line.Atoms[^1].Kind == AtomKind.Space)
        {
            line.Width -= line.Atoms[^1].Width;
            line.Atoms.RemoveAt(line.Atoms.Count - 1);
        }

        float h = 0;
        foreach (var a in line.Atoms) h = Math.Max(h, a.Size * LineHeight);
        line.Height = h > 0 ? h : scratch.LastSize * LineHeight;
        scratch.Lines.Add(line);
        scratch.Current = scratch.NewLine();
    }

    private static void BreakLines(Scratch scratch, List<Atom> atoms, float limit, float fontSize)
    {
        var lines = scratch.Lines;
        scratch.Current = scratch.NewLine();
        scratch.LastSize = fontSize;

        int i = 0;
        while (i < atoms.Count)
        {
            var a = atoms[i];
            scratch.LastSize = a.Size;
            if (a.Kind == AtomKind.Break)
            {
                Finish(scratch);
                i++;
                continue;
            }

            var line = scratch.Current;
            if (a.Kind == AtomKind.Space)
            {
                // A space that starts a wrapped line is dropped; one written at the start of the text is kept.
                if (line.Atoms.Count > 0 || lines.Count == 0 || atoms[i - 1].Kind == AtomKind.Break)
                {
                    line.Atoms.Add(a);
                    line.Width += a.Width;
                }

                i++;
                continue;
            }

            // A word is every non-space atom up to the next space or break (styles may change inside it).
            int end = i;
            float wordWidth = 0;
            while (end < atoms.Count && atoms[end].Kind is AtomKind.Word or AtomKind.Sprite)
            {
                wordWidth += atoms[end].Width;
                end++;
            }

            bool lineHasWords = line.Atoms.Exists(static x => x.Kind != AtomKind.Space);
            if (lineHasWords && line.Width + wordWidth > limit + 0.01f)
            {
                Finish(scratch);
            }

            line = scratch.Current;
            if (line.Atoms.Count == 0 && wordWidth > limit + 0.01f)
            {
                // Longer than a whole line: break it between characters.
                for (int k = i; k < end; k++) AddSplitting(scratch, atoms[k], limit);
            }
            else
            {
                for (int k = i; k < end; k++)
                {
                    line.Atoms.Add(atoms[k]);
                    line.Width += atoms[k].Width;
                }
            }

            i = end;
        }

        Finish(scratch);
        // The empty line started by the last finish goes back unused.
        scratch.FreeLines.Push(scratch.Current);
        scratch.Current = null!;
    }

    private static void AddSplitting(Scratch scratch, Atom a, float limit)
    {
        if (a.Kind != AtomKind.Word)
        {
            var l = scratch.Current;
            if (l.Atoms.Count > 0 && l.Width + a.Width > limit) Finish(scratch);
            l = scratch.Current;
            l.Atoms.Add(a);
            l.Width += a.Width;
            return;
        }

        int start = 0;
        var text = a.Text;
        var chars = text.Span;
        while (start < text.Length)
        {
            var l = scratch.Current;
            float room = limit - l.Width;
            int take = 0;
            for (int n = 1; n <= text.Length - start; n++)
            {
                if (char.IsHighSurrogate(chars[start + n - 1]) && start + n < text.Length) continue;
                if (scratch.Measure(text.Slice(start, n), a.Size) > room + 0.01f) break;
                take = n;
            }

            if (take == 0)
            {
                if (l.Atoms.Count > 0)
                {
                    Finish(scratch);
                    continue;
                }

                take = char.IsHighSurrogate(chars[start]) && start + 1 < text.Length ? 2 : 1;
            }

            var part = text.Slice(start, take);
            var piece = a;
            piece.Text = part;
            piece.SourceStart = a.SourceStart + start;
            piece.Width = scratch.Measure(part, a.Size);
            piece.CharStart = a.CharStart + start;
            piece.CharCount = take;
            l.Atoms.Add(piece);
            l.Width += piece.Width;
            start += take;
            if (start < text.Length) Finish(scratch);
        }
    }

    private static void PlaceLine(List<TextRun> runs, Line line, float x, float top, Scratch scratch)
    {
        int i = 0;
        while (i < line.Atoms.Count)
        {
            var a = line.Atoms[i];
            float baseTop = top + line.Height - a.Size * LineHeight;
            if (a.Kind == AtomKind.Sprite)
            {
                float y = baseTop + (a.Size * LineHeight - a.SpriteHeight) / 2;
                runs.Add(new TextRun(new Vector2(x, y), new Vector2(a.Width, a.SpriteHeight), default, a.Size, null, false, a.Sprite, a.CharStart, 1));
                x += a.Width;
                i++;
                continue;
            }

            // Neighbouring words and spaces of one style draw as one run.
            int j = i;
            float w = 0;
            int count = 0;
            while (j < line.Atoms.Count && line.Atoms[j].Kind is AtomKind.Word or AtomKind.Space && SameStyle(line.Atoms[j], a))
            {
                w += line.Atoms[j].Width;
                count += line.Atoms[j].CharCount;
                j++;
            }

            // Atoms that lie side by side in one piece are that part of it; others (rare: tabs, styles
            // split by tags that change nothing) are copied together.
            var s = j == i + 1 ? a.Text : Stretch(line.Atoms, i, j, scratch.Pieces) ?? Joined(line.Atoms, i, j, scratch.Text);
            if (!s.Span.IsWhiteSpace())
            {
                runs.Add(new TextRun(new Vector2(x, baseTop), new Vector2(w, a.Size * LineHeight), s, a.Size, a.Color, a.Bold, null, a.CharStart, count));
            }

            x += w;
            i = j;
        }
    }

    /// <summary>The piece's characters that atoms [from, to) are, when they lie side by side in it; otherwise null.</summary>
    private static ReadOnlyMemory<char>? Stretch(List<Atom> atoms, int from, int to, IReadOnlyList<TextPiece> pieces)
    {
        int source = atoms[from].Source;
        if (source == 0 || source > pieces.Count) return null;
        int start = atoms[from].SourceStart, at = start;
        for (int k = from; k < to; k++)
        {
            var a = atoms[k];
            if (a.Source != source || a.SourceStart != at) return null;
            at += a.Text.Length;
        }

        var text = pieces[source - 1].Text;
        return at <= text.Length ? text[start..at] : null;
    }

    private static ReadOnlyMemory<char> Joined(List<Atom> atoms, int from, int to, System.Text.StringBuilder text)
    {
        text.Clear();
        for (int k = from; k < to; k++) text.Append(atoms[k].Text.Span);
        return text.ToString().AsMemory();
    }

    private static bool SameStyle(Atom a, Atom b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold;
}
