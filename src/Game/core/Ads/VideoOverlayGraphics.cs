using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// A ring that empties clockwise from the top as <see cref="Fraction"/> falls from 1 to 0; once
/// <see cref="Done"/>, a full ring with a check mark. Drawn inside the largest centred square.
/// </summary>
public sealed class CountdownRing : Graphic
{
    public float Fraction { get; set; } = 1f;

    public bool Done { get; set; }

    /// <summary>Ring width as a share of the radius.</summary>
    public float Thickness { get; set; } = 0.2f;

    public Color TrackColor { get; set; } = new(0.29f, 0.2f, 0.13f, 0.14f);

    public Color DoneColor { get; set; } = UiTheme.Green;

    public override bool HitTest(Vector2 screenPoint) => false;

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Pixels;
        float outer = Math.Min(r.W, r.H) / 2f;
        if (outer <= 1) return;
        float inner = outer * (1 - Math.Clamp(Thickness, 0.02f, 1f));
        var c = r.Center;
        var list = ctx.List;
        list.Ring(c, inner, outer, 0, 360, ctx.Apply(TrackColor));
        if (Done)
        {
            list.Ring(c, inner, outer, 0, 360, ctx.Apply(DoneColor));
            float s = inner * 0.55f, w = Math.Max(2f, outer * 0.13f);
            var a = c + new Vector2(-s * 0.85f, s * 0.02f);
            var b = c + new Vector2(-s * 0.2f, s * 0.62f);
            var e = c + new Vector2(s * 0.9f, -s * 0.55f);
            list.Line(a, b, w, ctx.Apply(DoneColor));
            list.Line(b, e, w, ctx.Apply(DoneColor));
            list.Circle(b, w / 2, ctx.Apply(DoneColor));
            return;
        }

        float f = Math.Clamp(Fraction, 0f, 1f);
        if (f <= 0) return;
        // Screen y points down, so angles grow clockwise; -90 is the top.
        list.Ring(c, inner, outer, -90, -90 + 360 * f, ctx.Apply(Color));
        float mid = (inner + outer) / 2, cap = (outer - inner) / 2;
        float end = (-90 + 360 * f) * MathF.PI / 180f;
        list.Circle(c + new Vector2(0, -mid), cap, ctx.Apply(Color));
        list.Circle(c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * mid, cap, ctx.Apply(Color));
    }
}

/// <summary>A short looping cartoon on the video card: a sunny farm sky with drifting clouds and a bouncing coin.</summary>
public sealed class VideoScreen : Graphic
{
    private static readonly Color SkyTop = Color.Hex("#5DB8F5");
    private static readonly Color SkyBottom = Color.Hex("#CDEFFF");
    private static readonly Color Sun = Color.Hex("#FFD54A");
    private static readonly Color HillBack = Color.Hex("#8DCB5A");
    private static readonly Color HillFront = Color.Hex("#5CAB3C");
    private static readonly Color Cloud = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Coin = Color.Hex("#FFC83D");
    private static readonly Color CoinRim = Color.Hex("#D4921C");
    private static readonly Color CoinShadow = new(0.1f, 0.25f, 0.05f, 0.25f);

    /// <summary>Seconds of animation shown; the card advances it on real time.</summary>
    public float Time { get; set; }

    public override bool HitTest(Vector2 screenPoint) => false;

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Pixels;
        if (r.W <= 2 || r.H <= 2) return;
        var list = ctx.List;
        float t = Time, w = r.W, h = r.H;
        list.PushClip(r);
        list.GradientV(r, ctx.Apply(SkyTop), ctx.Apply(SkyBottom));

        // The sun turns slowly behind everything.
        var sun = new Vector2(r.X + w * 0.8f, r.Y + h * 0.26f);
        float sr = h * 0.1f;
        for (int i = 0; i < 10; i++)
        {
            float a = t * 0.6f + i * MathF.PI / 5f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list.Line(sun + dir * sr * 1.3f, sun + dir * sr * 1.75f, Math.Max(2f, sr * 0.16f), ctx.Apply(Sun.WithAlpha(0.85f)));
        }

        list.Circle(sun, sr, ctx.Apply(Sun));

        for (int i = 0; i < 3; i++)
        {
            float speed = 0.035f + i * 0.015f;
            float x = (i * 0.37f + t * speed) % 1.3f - 0.15f;
            DrawCloud(ctx, new Vector2(r.X + w * x, r.Y + h * (0.18f + i * 0.12f)), h * (0.07f - i * 0.01f));
        }

        list.Ellipse(new Vector2(r.X + w * 0.25f, r.Bottom + h * 0.12f), w * 0.55f, h * 0.42f, ctx.Apply(HillBack));
        list.Ellipse(new Vector2(r.X + w * 0.85f, r.Bottom + h * 0.2f), w * 0.5f, h * 0.45f, ctx.Apply(HillFront));

        // A coin hops across the front hill.
        float hop = MathF.Abs(MathF.Sin(t * 3.2f));
        float cr = h * 0.085f;
        var ground = new Vector2(r.X + w * (0.5f + 0.18f * MathF.Sin(t * 0.8f)), r.Bottom - h * 0.14f);
        list.Ellipse(ground + new Vector2(0, cr * 0.9f), cr * (1.1f - 0.35f * hop), cr * 0.28f, ctx.Apply(CoinShadow));
        var coin = ground - new Vector2(0, hop * h * 0.28f);
        float squash = 0.55f + 0.45f * MathF.Abs(MathF.Cos(t * 2.1f));
        list.Ellipse(coin, cr * squash, cr, ctx.Apply(CoinRim));
        list.Ellipse(coin, cr * squash * 0.78f, cr * 0.78f, ctx.Apply(Coin));
        list.PopClip();
    }

    private static void DrawCloud(UiDrawContext ctx, Vector2 c, float s)
    {
        var col = ctx.Apply(Cloud);
        ctx.List.Ellipse(c, s * 1.6f, s * 0.7f, col);
        ctx.List.Circle(c + new Vector2(-s * 0.6f, -s * 0.35f), s * 0.65f, col);
        ctx.List.Circle(c + new Vector2(s * 0.35f, -s * 0.55f), s * 0.8f, col);
    }
}

/// <summary>The waiting spinner of video buttons: an arc that chases round on real time.</summary>
public sealed class WaitSpinner : Graphic
{
    /// <summary>A spinner filling its parent, for <see cref="AdsButtonController"/>.</summary>
    public static readonly Prefab Template = new("Wait Spinner", parent =>
    {
        var go = new GameObject("Wait Spinner", parent, rect: true);
        go.RectTransform!.Stretch(0, 14, 0, 18);
        var spinner = go.AddComponent<WaitSpinner>();
        spinner.RaycastTarget = false;
        return go;
    });

    public WaitSpinner()
    {
        Color = Color.White;
    }

    public override bool HitTest(Vector2 screenPoint) => false;

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Pixels;
        float outer = Math.Min(r.W, r.H) / 2f;
        if (outer <= 1) return;
        float inner = outer * 0.74f;
        float t = (float)Farmline.Engine.Core.Time.UnscaledTime;
        float head = t * 360f % 360f;
        // The arc breathes between a short and a long sweep while it turns.
        float sweep = 70f + 200f * (0.5f + 0.5f * MathF.Sin(t * 2.4f));
        ctx.List.Ring(r.Center, inner, outer, 0, 360, ctx.Apply(Color.WithAlpha(Color.A * 0.22f)));
        ctx.List.Ring(r.Center, inner, outer, head - sweep, head, ctx.Apply(Color));
    }
}
