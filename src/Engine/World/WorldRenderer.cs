using Farmline.Engine.Core;

namespace Farmline.Engine.World;

/// <summary>
/// Anything the world pass draws. Renderers draw back to front by sorting layer, then sorting order,
/// then creation; those whose bounds miss the camera's view are skipped.
/// </summary>
public abstract class WorldRenderer : Component
{
    protected WorldRenderer() => WorldSystem.Current.Add(this);

    /// <summary>Layer number (see <see cref="SortingLayers"/>); higher draws over lower.</summary>
    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>The layer by name: "Background", "Default", "Foreground", "UI-World" or a number.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.FromName(value);
    }

    /// <summary>Order inside the layer; higher draws over lower.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// Scenery that does not move or change by itself (ground, roads, backdrops). Static renderers drawn
    /// before any other in a frame are composed into one picture the host can keep until their drawing
    /// changes; they draw the same either way.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>False when something else (the interface, for instance) draws this renderer.</summary>
    public virtual bool DrawsInWorld => true;

    /// <summary>World bounds for culling; null draws it whatever the view.</summary>
    public abstract WorldRect? GetWorldBounds();

    /// <summary>
    /// The bounds the world pass culls with; a renderer may keep what it worked out for the draw that
    /// follows in the same pass (numbered <paramref name="pass"/>).
    /// </summary>
    internal virtual WorldRect? CullBounds(int pass) => GetWorldBounds();

    /// <summary>Records the renderer's drawing for this frame.</summary>
    protected internal abstract void Draw(WorldDrawContext context);
}
