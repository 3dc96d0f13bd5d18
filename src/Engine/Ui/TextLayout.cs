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

/// <summary>One positioned piece of laid-out text: a string in one style, or an inline icon.</summary>
public readonly record struct TextRun(Vector2 Position, Vector2 Size, string Text, float FontSize, Color? Color, bool Bold, string? Sprite,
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
        public string Text;
        public float Size;
        public float Width;
        public Color? Color;
        public bool Bold;
        public string? Sprite;
        public float SpriteHeight;
        public int CharStart;
        public int CharCount;

        /// <summary>The piece's whole text when <see cref="Text"/> is exactly its part from <see cref="SourceStart"/>.</summary>
        public string? Source;
        public int SourceStart;
    }

    /// <summary>
    /// What one layout works with, kept from call to call on each thread: a text's layout is redone
    /// whenever it changes, which for a counter is every frame, and should leave no garbage but its result.
    /// </summary>
    private sealed class Scratch
    {
        public readonly Dictionary<(string, float), float> Widths = [];
        // Words cut from a piece of several words ("gold a second"), kept between layouts: the same labels
        // are laid out again and again with only their count changed.
        private const int MaxWords = 1024;
        private readonly Dictionary<string, string> _words = new(StringComparer.Ordinal);
        public readonly List<Atom> Atoms = [];
        public readonly List<Line> Lines = [];
        public readonly Stack<Line> FreeLines = new();
        // One chunk from the start: a builder that has grown by chunks reallocates when cleared.
        public readonly System.Text.StringBuilder Text = new(256);
        public ITextMeasurer Measurer = null!;
        public Line Current = null!;
        public float LastSize;

        public float Measure(string s, float size)
        {
            if (s.Length == 0) return 0;
            if (!Widths.TryGetValue((s, size), out float w)) Widths[(s, size)] = w = Measurer.Measure(s, size).X;
            return w;
        }

        /// <summary><paramref name="text"/>[start..end] as a string, the same one each time it is asked for.</summary>
        public string Word(string text, int start, int end)
        {
            var span = text.AsSpan(start, end - start);
            var lookup = _words.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(span, out var known)) return known;
            if (_words.Count >= MaxWords) _words.Clear();
            var word = span.ToString();
            _words[word] = word;
            return word;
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
            Measurer = null!;
        }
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
            PlaceLine(result.Runs, line, x, y, scratch.Text);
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
                    atoms.Add(new Atom { Kind = AtomKind.Break, Text = "", Size = size, CharStart = chars, CharCount = 1 });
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
                            Text = "",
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
                        int i = 0;
                        while (i < text.Length)
                        {
                            bool space = text[i] is ' ' or '\t';
                            int start = i;
                            while (i < text.Length && (text[i] is ' ' or '\t') == space) i++;
                            // A piece that is one word is its own text: no copy.
                            bool exact = !space || text.AsSpan(start, i - start).IndexOf('\t') < 0;
                            var s = start == 0 && i == text.Length && !space ? text
                                : i - start == 1 && space ? " "
                                : exact ? measure.Word(text, start, i)
                                : text[start..i].Replace('\t', ' ');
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
                                Source = exact ? text : null,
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
        while (start < text.Length)
        {
            var l = scratch.Current;
            float room = limit - l.Width;
            int take = 0;
            for (int n = 1; n <= text.Length - start; n++)
            {
                if (char.IsHighSurrogate(text[start + n - 1]) && start + n < text.Length) continue;
                if (scratch.Measure(text.Substring(start, n), a.Size) > room + 0.01f) break;
                take = n;
            }

            if (take == 0)
            {
                if (l.Atoms.Count > 0)
                {
                    Finish(scratch);
                    continue;
                }

                take = char.IsHighSurrogate(text[start]) && start + 1 < text.Length ? 2 : 1;
            }

            var part = text.Substring(start, take);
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

    private static void PlaceLine(List<TextRun> runs, Line line, float x, float top, System.Text.StringBuilder text)
    {
        int i = 0;
        while (i < line.Atoms.Count)
        {
            var a = line.Atoms[i];
            float baseTop = top + line.Height - a.Size * LineHeight;
            if (a.Kind == AtomKind.Sprite)
            {
                float y = baseTop + (a.Size * LineHeight - a.SpriteHeight) / 2;
                runs.Add(new TextRun(new Vector2(x, y), new Vector2(a.Width, a.SpriteHeight), "", a.Size, null, false, a.Sprite, a.CharStart, 1));
                x += a.Width;
                i++;
                continue;
            }

            // Neighbouring words and spaces of one style draw as one string.
            int j = i;
            float w = 0;
            text.Clear();
            int count = 0;
            while (j < line.Atoms.Count && line.Atoms[j].Kind is AtomKind.Word or AtomKind.Space && SameStyle(line.Atoms[j], a))
            {
                text.Append(line.Atoms[j].Text);
                w += line.Atoms[j].Width;
                count += line.Atoms[j].CharCount;
                j++;
            }

            // One atom, or atoms that make up a whole piece (a count after an icon: " 120"), draw as the
            // strings they already are rather than a copy.
            var s = j == i + 1 ? line.Atoms[i].Text : WholePiece(line.Atoms, i, j) ?? text.ToString();
            if (!string.IsNullOrWhiteSpace(s))
            {
                runs.Add(new TextRun(new Vector2(x, baseTop), new Vector2(w, a.Size * LineHeight), s, a.Size, a.Color, a.Bold, null, a.CharStart, count));
            }

            x += w;
            i = j;
        }
    }

    /// <summary>The piece's own text when atoms [from, to) are all of it, in order; otherwise null.</summary>
    private static string? WholePiece(List<Atom> atoms, int from, int to)
    {
        var source = atoms[from].Source;
        if (source is null || atoms[from].SourceStart != 0) return null;
        int at = 0;
        for (int k = from; k < to; k++)
        {
            var a = atoms[k];
            if (!ReferenceEquals(a.Source, source) || a.SourceStart != at) return null;
            at += a.Text.Length;
        }

        return at == source.Length ? source : null;
    }

    private static bool SameStyle(Atom a, Atom b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold;
}
