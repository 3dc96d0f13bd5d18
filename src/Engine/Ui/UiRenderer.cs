/*
 * Walks a canvas's RectTransform tree for two purposes: UiRenderer records its graphics into a
 * draw list, and UiRaycaster finds the graphics under a point. Both hand inherited state (alpha,
 * tint, grey and clip, or blocks and clip) down as arguments, so a change reaches an element's
 * subtree but not its siblings. What is drawn later lies on top, so hits are read from the end of
 * the same order. The two walks must agree on order and masking, or a tap would land on something
 * other than what is seen on top.
 */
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
        // Reset runs for a reused context as well as a new one, because the list and the screen
        // height can differ from the previous draw.
        ctx.Reset(list, height);
        Visit(rt, ctx, 1f, Color.White, 0f, null);
    }

    private static void Visit(RectTransform rt, UiDrawContext ctx, float alpha, Color tint, float grey, Rect? clip)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || !go.IsAlive || rt.SkipsDrawing) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores its parents
            // starts again at its own 0.5. This loop finishes before anything is drawn, so
            // component order doesn't matter.
            if (components[i] is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }

        // Leaves before any press or clip is pushed, so there is nothing to pop on this path.
        if (alpha <= CanvasGroup.HiddenAlpha) return;

        bool pressed = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Selectable { Enabled: true } sel) continue;
            // With TintChildren off, the widget's own graphics also keep the inherited tint and
            // grey. Otherwise tints multiply and the stronger grey wins, so an enabled child of a
            // greyed widget stays grey.
            if (sel.TintChildren)
            {
                tint *= sel.CurrentTint;
                grey = Math.Max(grey, sel.CurrentDesaturation);
            }

            float s = sel.CurrentScale;
            // The first scale that differs from 1 wins. At most one press is pushed per element,
            // which the single PopPress at the end relies on.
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
                // SetElement must come first, since it prepares the ScreenRect tested here. The
                // break skips this element's graphics only; children may reach outside their
                // parent, so they are still visited.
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
            // The mask is applied after the element's own graphics, so it clips the children but
            // not its own element. Press carries the rectangle through the current press, keeping
            // the clip in line with the shrunken drawing.
            var r = ctx.Press(rt.ScreenRect);
            clip = clip is { } outer ? outer.Intersect(r) : r;
            ctx.List.PushClip(ScreenSpace.ToRenderer(clip.Value, ctx.ScreenHeight));
            masked = true;
            break;
        }

        // Masks that don't overlap leave an empty clip, so the children are skipped, but the clip
        // was pushed and is still popped below.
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
    // Lists lent to one raycast at a time; a raycast started from inside another (a layout callback
    // asking what is under the pointer) takes its own.
    private sealed class Buffers
    {
        public readonly Stack<List<Canvas>> Canvases = new();
        public readonly Stack<List<Graphic>> Graphics = new();
    }

    private static readonly EngineLocal<Buffers> Pool = new(() => new Buffers());

    /// <summary>Every hit under the point, topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 point)
    {
        var results = new List<RaycastResult>();
        RaycastAll(point, results);
        return results;
    }

    /// <summary>Adds every hit under the point to <paramref name="results"/>, topmost first.</summary>
    public static void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        var pool = Pool.Value;
        // Popping takes a list out of the pool while it is in use, so a nested raycast can't clear
        // it.
        var canvases = pool.Canvases.Count > 0 ? pool.Canvases.Pop() : [];
        var hits = pool.Graphics.Count > 0 ? pool.Graphics.Pop() : [];
        try
        {
            CanvasRegistry.Current.TopFirst(canvases);
            foreach (var canvas in canvases)
            {
                // Layout comes before the walk because hit testing reads the resulting rectangles.
                canvas.PrepareLayout(forDraw: false);
                hits.Clear();
                Visit(canvas.RectTransform!, point, true, null, hits, skipHidden: !canvas.LayoutEverything);
                // Visit adds hits in drawing order, so reading them backwards puts the topmost
                // first.
                for (int i = hits.Count - 1; i >= 0; i--) results.Add(new RaycastResult(hits[i].GameObject, hits[i], canvas));
            }
        }
        finally
        {
            // Emptied before going back, even after an exception, so the next borrower starts
            // clean and the pool keeps no canvases or graphics alive.
            canvases.Clear();
            hits.Clear();
            pool.Canvases.Push(canvases);
            pool.Graphics.Push(hits);
        }
    }

    /// <summary>The topmost hit under the point (the first of <see cref="RaycastAll(Vector2)"/>), without listing the others.</summary>
    public static bool TryRaycastTop(Vector2 point, out RaycastResult top)
    {
        var pool = Pool.Value;
        var canvases = pool.Canvases.Count > 0 ? pool.Canvases.Pop() : [];
        try
        {
            CanvasRegistry.Current.TopFirst(canvases);
            foreach (var canvas in canvases)
            {
                canvas.PrepareLayout(forDraw: false);
                // The first canvas with a hit ends the search; canvases below it are not prepared
                // by this call.
                if (VisitTopmostFirst(canvas.RectTransform!, point, true, null, !canvas.LayoutEverything) is { } graphic)
                {
                    top = new RaycastResult(graphic.GameObject, graphic, canvas);
                    return true;
                }
            }
        }
        finally
        {
            canvases.Clear();
            pool.Canvases.Push(canvases);
        }

        top = default;
        return false;
    }

    /// <summary>Whether nothing under <paramref name="rt"/> can be hit: taps pass through it and no group below starts afresh.</summary>
    private static bool PassesThrough(GameObject go, ref bool blocks, bool skipHidden)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The ref parameter hands the result back to the walk. A non-blocking group turns hits
            // off for its subtree, until a group that ignores its parents sets its own value.
            if (components[i] is CanvasGroup { Enabled: true } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }

        // While some group in the engine ignores its parents, one further down could turn blocking
        // back on, so the subtree has to be walked.
        return !blocks && skipHidden && !UiLayoutState.Of(go.Engine).GroupsIgnoreParents;
    }

    private static void Visit(RectTransform rt, Vector2 point, bool blocks, Rect? clip, List<Graphic> hits, bool skipHidden)
    {
        // A zero count ends the walk for the children too, so the count must cover targets below
        // this element.
        if (rt.RaycastTargets == 0) return;
        var go = rt.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        if (PassesThrough(go, ref blocks, skipHidden)) return;
        var components = go.Components;
        // Own graphics are tested against the inherited clip, before this element's mask narrows
        // it, just as they are drawn.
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

    /// <summary>
    /// The walk of <see cref="Visit"/> backwards: last children first, then the element's own graphics from
    /// the last, so the first hit found is the one drawn on top and the walk stops there.
    /// </summary>
    private static Graphic? VisitTopmostFirst(RectTransform rt, Vector2 point, bool blocks, Rect? clip, bool skipHidden)
    {
        if (rt.RaycastTargets == 0) return null;
        var go = rt.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return null;
        if (PassesThrough(go, ref blocks, skipHidden)) return null;
        var components = go.Components;
        // The mask below narrows clip for the children; the element's own graphics still need the
        // clip from above.
        var ownClip = clip;
        bool childrenReachable = true;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not RectMask { Enabled: true }) continue;
            var r = rt.ScreenRect;
            clip = clip is { } outer ? outer.Intersect(r) : r;
            childrenReachable = clip.Value.Contains(point);
            break;
        }

        if (childrenReachable)
        {
            for (int i = rt.ChildCount - 1; i >= 0; i--)
            {
                if (rt.GetChild(i) is RectTransform child && VisitTopmostFirst(child, point, blocks, clip, skipHidden) is { } hit) return hit;
            }
        }

        // Reached when no child was hit, since children are drawn over their parent's graphics.
        if (!blocks || ownClip is { } c && !c.Contains(point)) return null;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && graphic.IsAlive && graphic.HitTest(point)) return graphic;
        }

        return null;
    }
}
