using System.Numerics;

namespace Farmline.Engine.Ui;

/// <summary>
/// Where an element hangs in its parent: one of nine points, or stretched along one side, across the
/// middle, or over the whole parent.
/// </summary>
public enum AnchorPreset
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    Center,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,

    /// <summary>Full width along the top edge; the height is the element's own.</summary>
    StretchTop,

    /// <summary>Full width across the middle.</summary>
    StretchMiddle,
    StretchBottom,

    /// <summary>Full height along the left edge; the width is the element's own.</summary>
    StretchLeft,

    /// <summary>Full height down the centre.</summary>
    StretchCenter,
    StretchRight,

    /// <summary>Covers the parent.</summary>
    StretchAll,
}

public static class AnchorPresets
{
    /// <summary>The anchor box of a preset (min and max in the parent's 0..1 space, y up).</summary>
    public static (Vector2 Min, Vector2 Max) Box(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1)),
        AnchorPreset.TopCenter => (new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1)),
        AnchorPreset.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0)),
        AnchorPreset.BottomCenter => (new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0)),
        AnchorPreset.StretchTop => (new(0, 1), new(1, 1)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 0), new(1, 0)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1)),
        _ => (Vector2.Zero, Vector2.One),
    };

    /// <summary>
    /// Hangs the element on a preset. <paramref name="size"/> is used along every axis that does not
    /// stretch; <paramref name="margin"/> keeps it that far inside the parent's edges it is anchored to
    /// (a negative margin lets it overhang, as a ribbon over a panel's top edge does).
    /// </summary>
    public static RectTransform Anchor(this RectTransform rt, AnchorPreset preset, Vector2 size = default, Padding margin = default)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var (min, max) = Box(preset);
        var pivot = new Vector2(
            min.X == max.X ? min.X : 0.5f,
            min.Y == max.Y ? min.Y : 0.5f);
        var position = Vector2.Zero;
        var delta = size;
        if (min.X == max.X)
        {
            // A point anchor on the left edge moves right by the left margin, on the right edge left.
            position.X = min.X switch { 0 => margin.Left, 1 => -margin.Right, _ => (margin.Left - margin.Right) / 2 };
        }
        else
        {
            delta.X = -margin.Horizontal;
            position.X = (margin.Left - margin.Right) / 2;
        }

        if (min.Y == max.Y)
        {
            position.Y = min.Y switch { 0 => margin.Bottom, 1 => -margin.Top, _ => (margin.Bottom - margin.Top) / 2 };
        }
        else
        {
            delta.Y = -margin.Vertical;
            position.Y = (margin.Bottom - margin.Top) / 2;
        }

        return rt.Set(min, max, pivot, position, delta);
    }
}
