using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>
/// A text label in the game font, with the rich-text markup of <see cref="RichText"/> (inline icons, size
/// and colour spans, bold). Sizes are in the element's units (the canvas scaler's reference units).
/// Layout is cached and redone only when the text, the box or a setting changes.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Offset of the second pass that thickens bold text, per unit of font size.</summary>
    private const float BoldOffset = 0.04f;

    // What the label shows: the string set through Value, or characters in one of its own buffers.
    private ReadOnlyMemory<char> _source;
    // The string of the text: the one set, or one made when first read after characters were set.
    private string? _value = "";
    // Characters set without a string go into one of two buffers, kept. The drawing recorded last (a frame
    // being replayed, the world's kept static layer compared against the next) may still hold the characters
    // of the buffer drawn last, so a change is written into the other one; changes before the next draw
    // keep writing that same one.
    private char[]? _bufferA, _bufferB;
    private char[]? _shown;
    private char[]? _drawnBuffer;
    private int _drawnLength;
    private bool _richText = true;
    // The parsed text and its layouts are kept and refilled when the text changes (a counter's does every
    // frame), so a change costs nothing but its new characters.
    private readonly List<TextPiece> _pieces = [];
    private bool _piecesStale = true;
    private int _piecesVersion;
    private TextLayoutResult? _layout;
    private LayoutKey _layoutKey;
    private readonly Stack<TextLayoutResult> _freeLayouts = new();
    private TextLayoutResult? _measured;
    // Layout asks for the unbounded width and then the height at the rectangle's width, every pass: two
    // entries, so the pair does not evict each other and re-lay the text out twice a frame.
    private (LayoutKey Key, int Pieces, Vector2 Size)? _preferred, _preferredOther;

    /// <summary>
    /// The text, with markup when <see cref="RichText"/> is on. After <see cref="SetText(ReadOnlySpan{char})"/>
    /// reading it makes a string once (kept until the text changes); frames should not read it.
    /// </summary>
    public string Value
    {
        get => _value ??= _source.ToString();
        set
        {
            value ??= "";
            if (_source.Span.SequenceEqual(value))
            {
                _value ??= value;
                return;
            }

            _source = value.AsMemory();
            _value = value;
            _shown = null;
            Changed();
        }
    }

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string: they are copied into a buffer the label keeps
    /// (a counter that shows new amounts every frame allocates nothing once its buffers have grown).
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_source.Span.SequenceEqual(chars)) return;
        if (_drawnBuffer is { } drawn && _drawnLength == chars.Length && drawn.AsSpan(0, _drawnLength).SequenceEqual(chars))
        {
            // Back to what was drawn last: that buffer again, never a copy of it in the other one (the other is
            // then free to take the next change while something recorded may still show this one).
            _shown = drawn;
            _source = drawn.AsMemory(0, _drawnLength);
        }
        else
        {
            ref var into = ref _drawnBuffer is not null && ReferenceEquals(_drawnBuffer, _bufferA) ? ref _bufferB : ref _bufferA;
            if (into is null || into.Length < chars.Length) into = new char[Math.Max(16, Math.Max(chars.Length, (into?.Length ?? 0) * 2))];
            chars.CopyTo(into);
            _shown = into;
            _source = into.AsMemory(0, chars.Length);
        }

        _value = null;
        Changed();
    }

    private void Changed()
    {
        _piecesStale = true;
        DropLayout();
        SetLayoutDirty();
    }

    private float _fontSize = 36f;
    private bool _wrap = true;
    private bool _autoSize;
    private float _minSize = 18f;
    private float _maxSize = 72f;
    private float _lineSpacing = 1f;
    private string _spriteAsset = TextSprites.DefaultAsset;

    public float FontSize
    {
        get => _fontSize;
        set => LayoutRebuilder.Set(ref _fontSize, value, this);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; off, lines run on.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => LayoutRebuilder.Set(ref _wrap, value, this);
    }

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => LayoutRebuilder.Set(ref _autoSize, value, this);
    }

    public float MinSize
    {
        get => _minSize;
        set => LayoutRebuilder.Set(ref _minSize, value, this);
    }

    public float MaxSize
    {
        get => _maxSize;
        set => LayoutRebuilder.Set(ref _maxSize, value, this);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => LayoutRebuilder.Set(ref _lineSpacing, value, this);
    }

    public bool Bold { get; set; }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            Changed();
        }
    }

    /// <summary>How many characters draw (icons count as one); negative draws all. The layout stays that of the whole text.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>The inline icon table that <c>&lt;sprite=…&gt;</c> tags read.</summary>
    public string SpriteAsset
    {
        get => _spriteAsset;
        set => LayoutRebuilder.Set(ref _spriteAsset, value, this);
    }

    public void SetText(string value) => Value = value;

    /// <summary>Characters after markup is removed (icons count as one): the end of a typewriter reveal.</summary>
    public int CharacterCount => CurrentLayout().CharacterCount;

    /// <summary>The size used after auto-sizing.</summary>
    public float RenderedFontSize => CurrentLayout().FontSize;

    public int LineCount => CurrentLayout().LineCount;

    /// <summary>The laid-out text in the current rectangle.</summary>
    public TextLayoutResult CurrentLayout()
    {
        var box = GameObject.RectTransform?.Size ?? Vector2.Zero;
        return LayoutFor(box);
    }

    public float PreferredWidth => GetPreferredSize().X;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => GetPreferredSize(GameObject.RectTransform?.Size.X ?? float.PositiveInfinity).Y;

    public override Vector2 GetPreferredSize(float widthLimit = float.PositiveInfinity)
    {
        var pieces = Pieces();
        float limit = Wrap ? widthLimit : float.PositiveInfinity;
        var measurer = GameObject.Engine.TextMeasurer;
        float size = AutoSize ? MaxSize : FontSize;
        var key = new LayoutKey(new Vector2(limit, 0), size, TextAnchor.UpperLeft, Wrap, false, 0, 0, LineSpacing, SpriteAsset, measurer,
            SpriteRegistry.Version, TextSprites.Version);
        if (_preferred is { } cached && cached.Key == key && cached.Pieces == _piecesVersion) return cached.Size;
        if (_preferredOther is { } other && other.Key == key && other.Pieces == _piecesVersion)
        {
            (_preferred, _preferredOther) = (_preferredOther, _preferred);
            return other.Size;
        }

        var box = new Vector2(limit, float.PositiveInfinity);
        var l = TextLayout.Layout(pieces, size, box, TextAnchor.UpperLeft, Wrap && float.IsFinite(limit), LineSpacing, SpriteAsset, measurer,
            _measured ??= new TextLayoutResult());
        var result = new Vector2(l.Width, l.Height);
        _preferredOther = _preferred;
        _preferred = (key, _piecesVersion, result);
        return result;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (_source.IsEmpty) return;
        var layout = CurrentLayout();
        if (layout.Runs.Count == 0) return;
        if (_shown is not null)
        {
            _drawnBuffer = _shown;
            _drawnLength = _source.Length;
        }

        float scale = ctx.Scale;
        var origin = new Vector2(ctx.Pixels.X, ctx.Pixels.Y);
        float alpha = StateAlpha;
        int visible = MaxVisibleCharacters < 0 ? int.MaxValue : MaxVisibleCharacters;
        var shadow = FindEffect<Shadow>();
        var outline = FindEffect<Outline>();

        foreach (var run in layout.Runs)
        {
            if (run.CharStart >= visible) break;
            var pos = origin + run.Position * scale;
            if (run.Sprite is not null)
            {
                if (run.Sprite.Length == 0) continue;
                var rect = new PixelRect(pos.X, pos.Y, run.Size.X * scale, run.Size.Y * scale);
                ctx.List.Sprite(run.Sprite, rect, ctx.Apply(Color.White.WithAlpha(Color.A * alpha)));
                continue;
            }

            var text = run.Text;
            int shown = Math.Min(run.CharCount, visible - run.CharStart);
            if (shown < text.Length)
            {
                if (shown > 0 && char.IsHighSurrogate(text.Span[shown - 1])) shown--;
                // A reveal that has only reached spaces draws nothing.
                if (text.Span[..Math.Max(0, shown)].IsWhiteSpace()) continue;
                text = text[..shown];
            }

            float size = run.FontSize * scale;
            bool bold = Bold || run.Bold;
            var color = run.Color ?? Color;
            var c = ctx.Apply(color.WithAlpha(color.A * alpha));
            if (c.A <= 0) continue;
            if (shadow is not null)
            {
                var sc = ctx.Apply(shadow.Color.WithAlpha(shadow.Color.A * c.A));
                var so = new Vector2(shadow.Offset.X, -shadow.Offset.Y) * scale;
                DrawString(ctx, text, pos + so, size, sc, bold);
            }

            if (outline is not null)
            {
                var oc = ctx.Apply(outline.Color.WithAlpha(outline.Color.A * c.A));
                float w = outline.Width * scale;
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4;
                    DrawString(ctx, text, pos + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * w, size, oc, bold);
                }
            }

            DrawString(ctx, text, pos, size, c, bold);
        }
    }

    private static void DrawString(UiDrawContext ctx, ReadOnlyMemory<char> text, Vector2 pos, float size, Color c, bool bold)
    {
        ctx.List.Text(text, pos, size, c);
        if (bold) ctx.List.Text(text, pos + new Vector2(Math.Max(1f, size * BoldOffset), 0), size, c);
    }

    private List<TextPiece> Pieces()
    {
        if (_piecesStale)
        {
            Ui.RichText.Parse(_source, _richText, _pieces);
            _piecesStale = false;
            _piecesVersion++;
        }

        return _pieces;
    }

    private void DropLayout()
    {
        if (_layout is not null) _freeLayouts.Push(_layout);
        _layout = null;
    }

    private TextLayoutResult TakeLayout() => _freeLayouts.Count > 0 ? _freeLayouts.Pop() : new TextLayoutResult();

    private TextLayoutResult LayoutFor(Vector2 box)
    {
        var measurer = GameObject.Engine.TextMeasurer;
        var key = new LayoutKey(box, FontSize, Alignment, Wrap, AutoSize, MinSize, MaxSize, LineSpacing, SpriteAsset, measurer,
            SpriteRegistry.Version, TextSprites.Version);
        if (_layout is not null && key == _layoutKey) return _layout;
        DropLayout();
        var pieces = Pieces();
        TextLayoutResult result;
        if (AutoSize && MaxSize > 0)
        {
            float lo = Math.Max(1f, Math.Min(MinSize, MaxSize)), hi = Math.Max(lo, MaxSize);
            result = Run(pieces, hi, box, measurer);
            if (!Fits(result, box))
            {
                var best = Run(pieces, lo, box, measurer);
                for (int i = 0; i < 10 && hi - lo > 0.5f; i++)
                {
                    float mid = (lo + hi) / 2;
                    var attempt = Run(pieces, mid, box, measurer);
                    if (Fits(attempt, box))
                    {
                        lo = mid;
                        _freeLayouts.Push(best);
                        best = attempt;
                    }
                    else
                    {
                        hi = mid;
                        _freeLayouts.Push(attempt);
                    }
                }

                _freeLayouts.Push(result);
                result = best;
            }
        }
        else result = Run(pieces, FontSize, box, measurer);

        _layout = result;
        _layoutKey = key;
        return result;
    }

    private TextLayoutResult Run(List<TextPiece> pieces, float size, Vector2 box, ITextMeasurer measurer) =>
        TextLayout.Layout(pieces, size, box, Alignment, Wrap, LineSpacing, SpriteAsset, measurer, TakeLayout());

    private static bool Fits(TextLayoutResult l, Vector2 box) => l.Height <= box.Y + 0.01f && l.Width <= box.X + 0.01f;

    private readonly record struct LayoutKey(Vector2 Box, float Size, TextAnchor Alignment, bool Wrap, bool AutoSize, float Min, float Max,
        float LineSpacing, string Asset, ITextMeasurer? Measurer, int SpriteVersion, int TextSpriteVersion);
}
