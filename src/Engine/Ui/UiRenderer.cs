using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>Records a canvas into the draw list: parents before children, siblings in order.</summary>
internal static class UiRenderer
{
    public static void Draw(Canvas canvas, DrawList list)
    {
        var rt = canvas.RectTransform;
        if (rt is null) return;
        float height = canvas.GameObject.Engine.Screen.Height;
        var ctx = canvas.DrawContext ??= new UiDrawContext(list, height);
        ctx.Reset(list, height);
        Visit(rt, ctx, 1f, Color.White, 0f, null);
    }

    private static void Visit(RectTransform rt, UiDrawContext ctx, float alpha, Color tint, float grey, Rect? clip)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }

        if (alpha <= CanvasGroup.HiddenAlpha) return;

        bool pressed = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Selectable { Enabled: true } sel) continue;
            if (sel.TintChildren)
            {
                tint *= sel.CurrentTint;
                grey = Math.Max(grey, sel.CurrentDesaturation);
            }

            float s = sel.CurrentScale;
            if (!pressed && Math.Abs(s - 1f) > 0.0005f)
            {
                ctx.PushPress(rt.ScreenRect.Center, s);
                pressed = true;
            }
        }

        bool drewElement = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true } graphic || !graphic.IsAlive) continue;
            if (!drewElement)
            {
                ctx.SetElement(rt);
                drewElement = true;
                if (clip is { } c && !c.Overlaps(ctx.ScreenRect)) break;
            }

            ctx.Alpha = alpha;
            ctx.Tint = tint;
            ctx.Desaturation = grey;
            graphic.Draw(ctx);
        }

        bool masked = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not RectMask { Enabled: true }) continue;
            var r = ctx.Press(rt.ScreenRect);
            clip = clip is { } outer ? outer.Intersect(r) : r;
            ctx.List.PushClip(ScreenSpace.ToRenderer(clip.Value, ctx.ScreenHeight));
            masked = true;
            break;
        }

        if (!masked || clip is { Width: > 0, Height: > 0 })
        {
            for (int i = 0; i < rt.ChildCount; i++)
            {
                if (rt.GetChild(i) is RectTransform child) Visit(child, ctx, alpha, tint, grey, clip);
            }
        }

        if (masked) ctx.List.PopClip();
        if (pressed) ctx.PopPress();
    }
}

/// <summary>Finds the interface graphics under a screen point.</summary>
internal static class UiRaycaster
{
    public static List<RaycastResult> RaycastAll(Vector2 point)
    {
        var results = new List<RaycastResult>();
        var hits = new List<Graphic>();
        foreach (var canvas in CanvasRegistry.Current.TopFirst())
        {
            canvas.PrepareLayout(forDraw: false);
            hits.Clear();
            Visit(canvas.RectTransform!, point, true, null, hits, skipHidden: !canvas.LayoutEverything);
            for (int i = hits.Count - 1; i >= 0; i--) results.Add(new RaycastResult(hits[i].GameObject, hits[i], canvas));
        }

        return results;
    }

    private static void Visit(RectTransform rt, Vector2 point, bool blocks, Rect? clip, List<Graphic> hits, bool skipHidden)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }

        // Nothing under a group that lets taps through can be hit, unless a group below starts afresh.
        if (!blocks && skipHidden && !UiLayoutState.Of(go.Engine).GroupsIgnoreParents) return;

        if (blocks && (clip is null || clip.Value.Contains(point)))
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && graphic.IsAlive && graphic.HitTest(point)) hits.Add(graphic);
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not RectMask { Enabled: true }) continue;
            var r = rt.ScreenRect;
            clip = clip is { } outer ? outer.Intersect(r) : r;
            if (!clip.Value.Contains(point)) return;
            break;
        }

        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) Visit(child, point, blocks, clip, hits, skipHidden);
        }
    }
}
