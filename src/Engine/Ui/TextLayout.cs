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
    }

    public static TextLayoutResult Layout(IReadOnlyList<TextPiece> pieces, float fontSize, Vector2 box, TextAnchor alignment, bool wrap,
        float lineSpacing, string spriteAsset, ITextMeasurer measurer)
    {
        var widths = new Dictionary<(string, float), float>();
        float Measure(string s, float size)
        {
            if (s.Length == 0) return 0;
            if (!widths.TryGetValue((s, size), out float w)) widths[(s, size)] = w = measurer.Measure(s, size).X;
            return w;
        }

        var atoms = BuildAtoms(pieces, fontSize, spriteAsset, Measure, out int chars);
        float limit = wrap && box.X > 0 ? box.X : float.PositiveInfinity;
        var lines = BreakLines(atoms, limit, fontSize, Measure);

        var result = new TextLayoutResult { FontSize = fontSize, CharacterCount = chars, LineCount = lines.Count };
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
            PlaceLine(result.Runs, line, x, y);
            y += line.Height * spacing;
        }

        return result;
    }

    private static List<Atom> BuildAtoms(IReadOnlyList<TextPiece> pieces, float fontSize, string spriteAsset, Func<string, float, float> measure, out int chars)
    {
        var atoms = new List<Atom>();
        chars = 0;
        foreach (var p in pieces)
        {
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
                            var s = text[start..i].Replace('\t', ' ');
                            atoms.Add(new Atom
                            {
                                Kind = space ? AtomKind.Space : AtomKind.Word,
                                Text = s,
                                Size = size,
                                Width = measure(s, size),
                                Color = p.Style.Color,
                                Bold = p.Style.Bold,
                                CharStart = chars,
                                CharCount = s.Length,
                            });
                            chars += s.Length;
                        }

                        break;
                    }
            }
        }

        return atoms;
    }

    private sealed class Line
    {
        public readonly List<Atom> Atoms = [];
        public float Width;
        public float Height;
    }

    private static List<Line> BreakLines(List<Atom> atoms, float limit, float fontSize, Func<string, float, float> measure)
    {
        var lines = new List<Line>();
        var line = new Line();
        float lastSize = fontSize;

        void Finish()
        {
            // Spaces at the end of a wrapped line take no room.
            while (line.Atoms.Count > 0 && line.Atoms[^1].Kind == AtomKind.Space)
            {
                line.Width -= line.Atoms[^1].Width;
                line.Atoms.RemoveAt(line.Atoms.Count - 1);
            }

            float h = 0;
            foreach (var a in line.Atoms) h = Math.Max(h, a.Size * LineHeight);
            line.Height = h > 0 ? h : lastSize * LineHeight;
            lines.Add(line);
            line = new Line();
        }

        int i = 0;
        while (i < atoms.Count)
        {
            var a = atoms[i];
            lastSize = a.Size;
            if (a.Kind == AtomKind.Break)
            {
                Finish();
                i++;
                continue;
            }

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

            bool lineHasWords = line.Atoms.Exists(x => x.Kind != AtomKind.Space);
            if (lineHasWords && line.Width + wordWidth > limit + 0.01f)
            {
                Finish();
            }

            if (line.Atoms.Count == 0 && wordWidth > limit + 0.01f)
            {
                // Longer than a whole line: break it between characters.
                for (int k = i; k < end; k++) AddSplitting(atoms[k], limit, measure, Finish, () => line);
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

        Finish();
        return lines;
    }

    private static void AddSplitting(Atom a, float limit, Func<string, float, float> measure, Action finish, Func<Line> current)
    {
        if (a.Kind != AtomKind.Word)
        {
            var l = current();
            if (l.Atoms.Count > 0 && l.Width + a.Width > limit) finish();
            l = current();
            l.Atoms.Add(a);
            l.Width += a.Width;
            return;
        }

        int start = 0;
        var text = a.Text;
        while (start < text.Length)
        {
            var l = current();
            float room = limit - l.Width;
            int take = 0;
            for (int n = 1; n <= text.Length - start; n++)
            {
                if (char.IsHighSurrogate(text[start + n - 1]) && start + n < text.Length) continue;
                if (measure(text.Substring(start, n), a.Size) > room + 0.01f) break;
                take = n;
            }

            if (take == 0)
            {
                if (l.Atoms.Count > 0)
                {
                    finish();
                    continue;
                }

                take = char.IsHighSurrogate(text[start]) && start + 1 < text.Length ? 2 : 1;
            }

            var part = text.Substring(start, take);
            var piece = a;
            piece.Text = part;
            piece.Width = measure(part, a.Size);
            piece.CharStart = a.CharStart + start;
            piece.CharCount = take;
            l.Atoms.Add(piece);
            l.Width += piece.Width;
            start += take;
            if (start < text.Length) finish();
        }
    }

    private static void PlaceLine(List<TextRun> runs, Line line, float x, float top)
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
            var text = new System.Text.StringBuilder();
            int count = 0;
            while (j < line.Atoms.Count && line.Atoms[j].Kind is AtomKind.Word or AtomKind.Space && SameStyle(line.Atoms[j], a))
            {
                text.Append(line.Atoms[j].Text);
                w += line.Atoms[j].Width;
                count += line.Atoms[j].CharCount;
                j++;
            }

            var s = text.ToString();
            if (s.Trim().Length > 0)
            {
                runs.Add(new TextRun(new Vector2(x, baseTop), new Vector2(w, a.Size * LineHeight), s, a.Size, a.Color, a.Bold, null, a.CharStart, count));
            }

            x += w;
            i = j;
        }
    }

    private static bool SameStyle(Atom a, Atom b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold;
}
