using System.Globalization;
using System.Text;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

public enum TextPieceKind
{
    Text,
    Sprite,
    LineBreak,
}

public enum TextSizeMode : byte
{
    /// <summary>The text's own size times the value (a percentage tag, 200% is 2).</summary>
    Factor,

    /// <summary>The value itself, in the element's units.</summary>
    Absolute,

    /// <summary>The text's own size plus the value.</summary>
    Offset,
}

/// <summary>The style a span of rich text carries.</summary>
public readonly record struct TextStyle(TextSizeMode SizeMode, float SizeValue, Color? Color, bool Bold)
{
    public static readonly TextStyle Plain = new(TextSizeMode.Factor, 1f, null, false);

    public float ResolveSize(float baseSize) => SizeMode switch
    {
        TextSizeMode.Absolute => SizeValue,
        TextSizeMode.Offset => baseSize + SizeValue,
        _ => baseSize * SizeValue,
    };
}

/// <summary>An inline icon reference: by index or name, in the text's own asset or a named one.</summary>
public readonly record struct SpriteRef(string? Asset, int Index, string? Name)
{
    /// <summary>The sprite name it points at, or null when the table has no such entry.</summary>
    public string? Resolve(string defaultAsset)
    {
        var assetName = Asset ?? defaultAsset;
        var asset = TextSprites.TryGet(assetName, out var a) ? a : null;
        if (Name is not null)
        {
            var byName = asset?.SpriteNamed(Name);
            if (byName is not null) return byName;
            // A name that is a registered sprite works without a table entry.
            return SpriteRegistry.Contains(Name) ? Name : null;
        }

        return asset?.SpriteAt(Index);
    }
}

/// <summary>
/// A parsed piece of text. <see cref="Text"/> is mostly a part of the source itself (a string's, or a label's
/// own buffer), not a copy: read it before the source changes, or copy it.
/// </summary>
public readonly record struct TextPiece(TextPieceKind Kind, ReadOnlyMemory<char> Text, TextStyle Style, SpriteRef Sprite = default);

/// <summary>
/// The markup texts understand: <c>&lt;sprite=0&gt;</c>, <c>&lt;sprite index=0&gt;</c>,
/// <c>&lt;sprite name="Soft"&gt;</c> (optionally <c>&lt;sprite="Asset" index=1&gt;</c>), <c>&lt;size=200%&gt;</c>,
/// <c>&lt;size=40&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;#RRGGBB&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;br&gt;</c>
/// and their closing tags. Italic, underline and strike tags are accepted and ignored. Anything else in
/// angle brackets is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    public static List<TextPiece> Parse(string? source, bool richText = true)
    {
        var pieces = new List<TextPiece>();
        Parse(source, richText, pieces);
        return pieces;
    }

    /// <summary>What a tag does, worked out once per distinct tag text.</summary>
    private enum TagKind : byte
    {
        NotATag,
        Ignored,
        Bold,
        EndBold,
        Break,
        EndSize,
        EndColor,
        Sprite,
        Size,
        Color,
    }

    private readonly record struct Tag(TagKind Kind, (TextSizeMode, float) Size = default, Color Color = default, SpriteRef Sprite = default);

    /// <summary>
    /// The parser's stacks and builder, kept per thread: a label is parsed again whenever its text changes,
    /// which for a counter is every frame. Tags are read once per distinct text and remembered.
    /// </summary>
    private sealed class ParseState
    {
        private const int MaxTags = 512;
        public readonly Stack<(TextSizeMode, float)> Sizes = new();
        public readonly Stack<Color> Colors = new();
        // One chunk from the start: a builder that has grown by chunks reallocates when cleared.
        public readonly StringBuilder Text = new(256);

        // The characters of the piece being read, while they are one stretch of the source (nearly always:
        // only a lone '\r' inside one breaks it); a piece that is not goes through the builder.
        public int SegStart = -1, SegEnd;
        public bool Copying;
        private readonly Dictionary<string, Tag> _tags = new(StringComparer.Ordinal);
        public int Bold;

        public Tag Read(ReadOnlySpan<char> tag)
        {
            var lookup = _tags.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(tag, out var known)) return known;
            var read = Classify(tag.ToString());
            if (_tags.Count >= MaxTags) _tags.Clear();
            lookup[tag] = read;
            return read;
        }

        public void Reset()
        {
            Sizes.Clear();
            Colors.Clear();
            Text.Clear();
            SegStart = -1;
            Copying = false;
            Bold = 0;
        }

        public void Append(ReadOnlySpan<char> source, int i)
        {
            if (Copying) Text.Append(source[i]);
            else if (SegStart < 0)
            {
                SegStart = i;
                SegEnd = i + 1;
            }
            else if (SegEnd == i) SegEnd++;
            else
            {
                Copying = true;
                Text.Append(source[SegStart..SegEnd]).Append(source[i]);
            }
        }
    }

    [ThreadStatic]
    private static ParseState? _parseState;

    /// <summary>Parses into <paramref name="pieces"/>, replacing what it held.</summary>
    public static void Parse(string? source, bool richText, List<TextPiece> pieces) => Parse(source.AsMemory(), richText, pieces);

    /// <summary>
    /// Parses into <paramref name="pieces"/>, replacing what it held. Pieces are parts of
    /// <paramref name="source"/> itself, not copies: text without markup is its own single piece.
    /// </summary>
    public static void Parse(ReadOnlyMemory<char> source, bool richText, List<TextPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (source.IsEmpty)
        {
            pieces.Clear();
            return;
        }

        var chars = source.Span;
        if ((richText ? chars.IndexOfAny('<', '\n', '\r') : chars.IndexOfAny('\n', '\r')) < 0)
        {
            pieces.Clear();
            pieces.Add(new TextPiece(TextPieceKind.Text, source, TextStyle.Plain));
            return;
        }

        // Taken for the call, so a parse started from inside another gets its own.
        var state = _parseState ?? new ParseState();
        _parseState = null;
        try
        {
            int count = Parse(source, richText, pieces, state);
            if (count < pieces.Count) pieces.RemoveRange(count, pieces.Count - count);
        }
        finally
        {
            state.Reset();
            _parseState = state;
        }
    }

    private static TextStyle Style(ParseState state)
    {
        var (mode, value) = state.Sizes.Count > 0 ? state.Sizes.Peek() : (TextSizeMode.Factor, 1f);
        return new TextStyle(mode, value, state.Colors.Count > 0 ? state.Colors.Peek() : null, state.Bold > 0);
    }

    private static void Put(List<TextPiece> pieces, ref int count, TextPiece piece)
    {
        if (count < pieces.Count) pieces[count] = piece;
        else pieces.Add(piece);
        count++;
    }

    private static void Flush(ReadOnlyMemory<char> source, List<TextPiece> pieces, ref int count, ParseState state)
    {
        if (state.SegStart < 0) return;
        ReadOnlyMemory<char> text;
        if (!state.Copying) text = source[state.SegStart..state.SegEnd];
        else
        {
            var sb = state.Text;
            // A copied piece equal to the one already at its place keeps that one's characters.
            text = count < pieces.Count && pieces[count] is { Kind: TextPieceKind.Text } old && old.Text.Length == sb.Length && sb.Equals(old.Text.Span)
                ? old.Text
                : sb.ToString().AsMemory();
            sb.Clear();
        }

        Put(pieces, ref count, new TextPiece(TextPieceKind.Text, text, Style(state)));
        state.SegStart = -1;
        state.Copying = false;
    }

    private static int Parse(ReadOnlyMemory<char> memory, bool richText, List<TextPiece> pieces, ParseState state)
    {
        int count = 0;
        var source = memory.Span;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '\n')
            {
                Flush(memory, pieces, ref count, state);
                Put(pieces, ref count, new TextPiece(TextPieceKind.LineBreak, default, Style(state)));
                i++;
                continue;
            }

            if (ch == '\r')
            {
                i++;
                continue;
            }

            if (richText && ch == '<')
            {
                int close = IndexFrom(source, '>', i + 1);
                int nextOpen = IndexFrom(source, '<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    // "a < b" is a comparison, not a tag: tags start right after the bracket.
                    var span = source.Slice(i + 1, close - i - 1).TrimEnd();
                    var tag = span.Length > 0 && !char.IsWhiteSpace(span[0]) ? state.Read(span) : default;
                    if (tag.Kind != TagKind.NotATag)
                    {
                        Apply(memory, tag, pieces, ref count, state);
                        i = close + 1;
                        continue;
                    }
                }
            }

            state.Append(source, i);
            i++;
        }

        Flush(memory, pieces, ref count, state);
        return count;
    }

    private static int IndexFrom(ReadOnlySpan<char> text, char c, int start)
    {
        int at = text[start..].IndexOf(c);
        return at < 0 ? -1 : at + start;
    }

    private static void Apply(ReadOnlyMemory<char> source, Tag tag, List<TextPiece> pieces, ref int count, ParseState state)
    {
        if (tag.Kind == TagKind.Ignored) return;
        Flush(source, pieces, ref count, state);
        switch (tag.Kind)
        {
            case TagKind.Bold:
                state.Bold++;
                break;
            case TagKind.EndBold:
                state.Bold = Math.Max(0, state.Bold - 1);
                break;
            case TagKind.Break:
                Put(pieces, ref count, new TextPiece(TextPieceKind.LineBreak, default, Style(state)));
                break;
            case TagKind.EndSize:
                if (state.Sizes.Count > 0) state.Sizes.Pop();
                break;
            case TagKind.EndColor:
                if (state.Colors.Count > 0) state.Colors.Pop();
                break;
            case TagKind.Sprite:
                Put(pieces, ref count, new TextPiece(TextPieceKind.Sprite, default, Style(state), tag.Sprite));
                break;
            case TagKind.Size:
                state.Sizes.Push(tag.Size);
                break;
            case TagKind.Color:
                state.Colors.Push(tag.Color);
                break;
        }
    }

    /// <summary>The text without markup; inline icons count as one space each.</summary>
    public static string StripTags(string? source)
    {
        var sb = new StringBuilder();
        foreach (var p in Parse(source))
        {
            switch (p.Kind)
            {
                case TextPieceKind.Text: sb.Append(p.Text.Span); break;
                case TextPieceKind.Sprite: sb.Append(' '); break;
                case TextPieceKind.LineBreak: sb.Append('\n'); break;
            }
        }

        return sb.ToString();
    }

    private static Tag Classify(string tag)
    {
        if (tag.Length == 0) return default;
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b": return new Tag(TagKind.Bold);
            case "/b": return new Tag(TagKind.EndBold);
            case "i" or "/i" or "u" or "/u" or "s" or "/s": return new Tag(TagKind.Ignored);
            case "br" or "br/" or "br /": return new Tag(TagKind.Break);
            case "/size": return new Tag(TagKind.EndSize);
            case "/color": return new Tag(TagKind.EndColor);
        }

        if (lower.StartsWith("sprite", StringComparison.Ordinal) && (lower.Length == 6 || lower[6] is '=' or ' '))
        {
            return TryParseSprite(tag, out var s) ? new Tag(TagKind.Sprite, Sprite: s) : default;
        }

        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            return TryParseSize(Unquote(tag[5..]), out var size) ? new Tag(TagKind.Size, Size: size) : default;
        }

        string? colorText = lower.StartsWith("color=", StringComparison.Ordinal) ? Unquote(tag[6..]) : tag[0] == '#' ? tag : null;
        if (colorText is not null)
        {
            return TryParseColor(colorText, out var c) ? new Tag(TagKind.Color, Color: c) : default;
        }

        return default;
    }

    private static bool TryParseSprite(string tag, out SpriteRef sprite)
    {
        sprite = default;
        string? asset = null, name = null;
        int index = 0;
        bool any = false;
        foreach (var (key, value) in Attributes(tag))
        {
            switch (key.ToLowerInvariant())
            {
                case "sprite" when value is null:
                    break;
                case "sprite":
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int direct))
                    {
                        index = direct;
                        any = true;
                    }
                    else asset = value;

                    break;
                case "index":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
                    any = true;
                    break;
                case "name":
                    if (string.IsNullOrEmpty(value)) return false;
                    name = value;
                    any = true;
                    break;
                default:
                    // Tint, colour and animation attributes are accepted and not used.
                    break;
            }
        }

        if (!any) return false;
        sprite = new SpriteRef(asset, index, name);
        return true;
    }

    /// <summary>key=value pairs separated by spaces; values may be quoted.</summary>
    private static IEnumerable<(string Key, string? Value)> Attributes(string tag)
    {
        int i = 0;
        while (i < tag.Length)
        {
            while (i < tag.Length && tag[i] == ' ') i++;
            int start = i;
            while (i < tag.Length && tag[i] is not ('=' or ' ')) i++;
            var key = tag[start..i];
            if (key.Length == 0) yield break;
            string? value = null;
            if (i < tag.Length && tag[i] == '=')
            {
                i++;
                if (i < tag.Length && tag[i] is '"' or '\'')
                {
                    char q = tag[i++];
                    int end = tag.IndexOf(q, i);
                    if (end < 0) end = tag.Length;
                    value = tag[i..end];
                    i = Math.Min(tag.Length, end + 1);
                }
                else
                {
                    int vs = i;
                    while (i < tag.Length && tag[i] != ' ') i++;
                    value = tag[vs..i];
                }
            }

            yield return (key, value);
        }
    }

    private static string Unquote(string s)
    {
        s = s.Trim();
        return s.Length >= 2 && s[0] is '"' or '\'' && s[^1] == s[0] ? s[1..^1] : s;
    }

    private static bool TryParseSize(string s, out (TextSizeMode, float) size)
    {
        size = default;
        var inv = CultureInfo.InvariantCulture;
        if (s.EndsWith('%'))
        {
            if (!float.TryParse(s.AsSpan(0, s.Length - 1), NumberStyles.Float, inv, out float pct) || !float.IsFinite(pct) || pct < 0) return false;
            size = (TextSizeMode.Factor, pct / 100f);
            return true;
        }

        if (s.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(s.AsSpan(0, s.Length - 2), NumberStyles.Float, inv, out float em) || !float.IsFinite(em) || em < 0) return false;
            size = (TextSizeMode.Factor, em);
            return true;
        }

        if (s.StartsWith('+') || s.StartsWith('-'))
        {
            if (!float.TryParse(s, NumberStyles.Float, inv, out float off) || !float.IsFinite(off)) return false;
            size = (TextSizeMode.Offset, off);
            return true;
        }

        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, inv, out float abs) || !float.IsFinite(abs) || abs < 0) return false;
        size = (TextSizeMode.Absolute, abs);
        return true;
    }

    public static bool TryParseColor(string s, out Color color)
    {
        color = default;
        s = s.Trim();
        if (NamedColors.TryGetValue(s, out color)) return true;
        if (s.Length == 0 || s[0] != '#') return false;
        var hex = s[1..];
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length is not (6 or 8)) return false;
        foreach (char c in hex)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        color = Color.Hex(hex);
        return true;
    }
}
