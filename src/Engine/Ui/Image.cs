using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, <see cref="Image.FillAmount"/> of it (progress bars).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A sprite from the <see cref="SpriteRegistry"/>, tinted by <see cref="Graphic.Color"/>. Without a sprite, or
/// when the named sprite is not registered, it draws a plain or rounded rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;
    private string? _sprite;
    private ImageType _type = ImageType.Simple;
    private float _borderScale = 1f;

    /// <summary>Sprite name in the <see cref="SpriteRegistry"/>; null draws a shape of <see cref="Graphic.Color"/>.</summary>
    public string? Sprite
    {
        get => _sprite;
        set => LayoutRebuilder.Set(ref _sprite, value, this);
    }

    /// <summary>Frame of an animated sprite.</summary>
    public int Frame { get; set; }

    public ImageType Type
    {
        get => _type;
        set => LayoutRebuilder.Set(ref _type, value, this);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of the shape drawn without a sprite, in the element's units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Scale of the nine-slice borders (sprite pixels are canvas units at 1).</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => LayoutRebuilder.Set(ref _borderScale, value, this);
    }

    /// <summary>An outline drawn around the shape drawn without a sprite; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.25f);

    public bool FlipX { get; set; }

    public SpriteDef? SpriteDef => Sprite is null ? null : SpriteRegistry.Get(Sprite);

    /// <summary>Corner radius used when the named sprite is missing and no radius was set.</summary>
    public const float MissingSpriteRadius = 16f;

    private static readonly EngineLocal<HashSet<string>> ReportedMissing = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (SpriteDef is { } def) RectTransform.SizeDelta = def.Size;
    }

    public override Vector2 GetPreferredSize(float widthLimit = float.PositiveInfinity)
    {
        if (SpriteDef is not { } def) return Vector2.Zero;
        if (Type == ImageType.Sliced && !def.Border.IsEmpty)
        {
            return new Vector2(def.Border.Left + def.Border.Right, def.Border.Top + def.Border.Bottom) * BorderScale;
        }

        return def.Size;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var baseColor = Color;
        if (baseColor.A * StateAlpha <= 0) return;
        var corners = new CornerColors(baseColor);
        FindEffect<IVertexColorModifier>()?.ModifyColors(ref corners);

        var rect = ctx.Pixels;
        var def = SpriteDef;
        if (def is null && Sprite is not null && ReportedMissing.Value.Add(Sprite))
        {
            Log.Warning($"Sprite '{Sprite}' is not registered; '{Name}' draws a rounded rectangle instead.");
        }

        if (def is not null && PreserveAspect && Type != ImageType.Sliced) rect = FitAspect(rect, def.Width, def.Height);
        var source = new PixelRect(0, 0, 1, 1);
        if (Type == ImageType.Filled) (rect, source) = ApplyFill(rect);
        if (rect.W <= 0 || rect.H <= 0) return;

        var shadow = FindEffect<Shadow>();
        if (shadow is not null) DrawShadow(ctx, shadow, def, rect, source, baseColor.A * StateAlpha);

        if (def is null)
        {
            var applied = new CornerColors
            {
                TopLeft = Fade(ctx, corners.TopLeft),
                TopRight = Fade(ctx, corners.TopRight),
                BottomLeft = Fade(ctx, corners.BottomLeft),
                BottomRight = Fade(ctx, corners.BottomRight),
            };
            DrawShape(ctx, rect, applied, solid: false);
            return;
        }

        DrawSprite(ctx, def, rect, source, Fade(ctx, corners.Average));
    }

    private void DrawShadow(UiDrawContext ctx, Shadow shadow, SpriteDef? def, PixelRect rect, PixelRect source, float alpha)
    {
        // A soft shadow is a few stacked layers, each wider and fainter: a cheap blur.
        int layers = def is null && shadow.Softness > 0 ? 3 : 1;
        float a = shadow.Color.A * alpha;
        float layerAlpha = layers == 1 ? a : 1 - MathF.Pow(1 - a, 1f / layers);
        var offset = new Vector2(shadow.Offset.X, -shadow.Offset.Y) * ctx.Scale;
        for (int i = layers - 1; i >= 0; i--)
        {
            float spread = (shadow.Spread + (layers == 1 ? 0 : shadow.Softness * (i + 1) / layers - shadow.Softness / 2)) * ctx.Scale;
            var sr = new PixelRect(rect.X - spread + offset.X, rect.Y - spread + offset.Y, rect.W + 2 * spread, rect.H + 2 * spread);
            var sc = ctx.Apply(shadow.Color.WithAlpha(layerAlpha));
            if (def is null) DrawShape(ctx, sr, new CornerColors(sc), solid: true, extraRadius: Math.Max(0, spread));
            else DrawSprite(ctx, def, sr, source, sc);
        }
    }

    private Color Fade(UiDrawContext ctx, Color c) => ctx.Apply(c.WithAlpha(c.A * StateAlpha));

    private void DrawSprite(UiDrawContext ctx, SpriteDef def, PixelRect rect, PixelRect source, Color tint)
    {
        if (Type == ImageType.Sliced && !def.Border.IsEmpty) ctx.List.NineSlice(def.Name, rect, tint, BorderScale * ctx.Scale);
        else ctx.List.Sprite(def.Name, rect, tint, Frame, FlipX, source: source);
    }

    private void DrawShape(UiDrawContext ctx, PixelRect rect, CornerColors c, bool solid, float extraRadius = 0)
    {
        float units = CornerRadius <= 0 && Sprite is not null ? MissingSpriteRadius : CornerRadius;
        float radius = Math.Min(units * ctx.Scale + (units > 0 ? extraRadius : 0), Math.Min(rect.W, rect.H) / 2);
        if (c.IsUniform || solid)
        {
            if (radius > 0.5f) ctx.List.RoundedRect(rect, radius, c.TopLeft);
            else ctx.List.Rect(rect, c.TopLeft);
        }
        else if (c.TopLeft == c.BottomLeft && c.TopRight == c.BottomRight)
        {
            Gradient(ctx.List, rect, radius, c.Left, c.Right, vertical: false);
        }
        else
        {
            Gradient(ctx.List, rect, radius, c.Top, c.Bottom, vertical: true);
        }

        if (!solid && OutlineWidth > 0 && OutlineColor.A > 0)
        {
            ctx.List.RoundedRectOutline(rect, radius, OutlineWidth * ctx.Scale, Fade(ctx, OutlineColor));
        }
    }

    /// <summary>
    /// A gradient with rounded ends: two rounded caps in the end colours, then the gradient over the
    /// straight middle, so the corners stay round.
    /// </summary>
    private static void Gradient(DrawList list, PixelRect r, float radius, Color from, Color to, bool vertical)
    {
        float length = vertical ? r.H : r.W;
        if (radius <= 0.5f || length < 2 * radius)
        {
            if (radius > 0.5f) list.RoundedRect(r, radius, Color.Lerp(from, to, 0.5f));
            else if (vertical) list.GradientV(r, from, to);
            else list.GradientH(r, from, to);
            return;
        }

        float d = 2 * radius;
        if (vertical)
        {
            list.RoundedRect(new PixelRect(r.X, r.Y, r.W, d), radius, from);
            list.RoundedRect(new PixelRect(r.X, r.Bottom - d, r.W, d), radius, to);
            list.GradientV(new PixelRect(r.X, r.Y + radius, r.W, r.H - d), from, to);
        }
        else
        {
            list.RoundedRect(new PixelRect(r.X, r.Y, d, r.H), radius, from);
            list.RoundedRect(new PixelRect(r.Right - d, r.Y, d, r.H), radius, to);
            list.GradientH(new PixelRect(r.X + radius, r.Y, r.W - d, r.H), from, to);
        }
    }

    private (PixelRect Rect, PixelRect Source) ApplyFill(PixelRect r)
    {
        float f = _fill;
        bool far = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.W * f;
            return far
                ? (new PixelRect(r.Right - w, r.Y, w, r.H), new PixelRect(1 - f, 0, f, 1))
                : (new PixelRect(r.X, r.Y, w, r.H), new PixelRect(0, 0, f, 1));
        }

        // Renderer space is y down and sprite parts count from the sprite's top: origin 0 is the bottom.
        float h = r.H * f;
        return far
            ? (new PixelRect(r.X, r.Y, r.W, h), new PixelRect(0, 0, 1, f))
            : (new PixelRect(r.X, r.Bottom - h, r.W, h), new PixelRect(0, 1 - f, 1, f));
    }

    private static PixelRect FitAspect(PixelRect r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.W <= 0 || r.H <= 0) return r;
        float aspect = w / h;
        if (r.W / r.H > aspect)
        {
            float nw = r.H * aspect;
            return new PixelRect(r.X + (r.W - nw) / 2, r.Y, nw, r.H);
        }

        float nh = r.W / aspect;
        return new PixelRect(r.X, r.Y + (r.H - nh) / 2, r.W, nh);
    }
}
