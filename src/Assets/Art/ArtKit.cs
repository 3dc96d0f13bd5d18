using System.Numerics;
using Farmline.Engine.Rendering;

namespace Farmline.Assets.Art;

/// <summary>One entry of the sprite catalogue.</summary>
public readonly record struct SpriteName(string Name, int Frames, string Category, int Width, int Height);

/// <summary>
/// Every sprite of the game, drawn in code. <see cref="RegisterAll"/> puts them into the
/// <see cref="SpriteRegistry"/>; <see cref="Names"/> lists them for whoever picks sprites by name.
/// Sizes are in pixels of the 540×960 layout; the desktop atlas bakes them at twice that.
/// </summary>
public static class ArtKit
{
    /// <summary>Gallery order of the categories.</summary>
    public static readonly IReadOnlyList<string> Categories =
    [
        "icons", "ui", "locations", "decor", "farm", "animals", "characters", "workers", "buildings", "train", "forest", "fx",
    ];

    // Built once per process: the definitions are immutable drawings, not game state.
    private static readonly Lazy<IReadOnlyList<SpriteDef>> Defs = new(Build);

    public static IReadOnlyList<SpriteDef> Definitions => Defs.Value;

    /// <summary>Registers every sprite not registered yet; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        foreach (var def in Definitions)
        {
            if (!SpriteRegistry.Contains(def.Name)) SpriteRegistry.Register(def);
        }
    }

    /// <summary>The catalogue: every sprite name with its frame count, category and size, in gallery order.</summary>
    public static IReadOnlyList<SpriteName> Names() =>
        Definitions.Select(d => new SpriteName(d.Name, d.Frames, d.Category, d.Width, d.Height)).ToArray();

    private static IReadOnlyList<SpriteDef> Build()
    {
        var all = new List<SpriteDef>(800);
        all.AddRange(IconArt.Build());
        all.AddRange(UiArt.Build());
        all.AddRange(LocationArt.Build());
        all.AddRange(FarmArt.Build());
        all.AddRange(AnimalArt.Build());
        all.AddRange(CharacterArt.Build());
        all.AddRange(ManagerArt.Build());
        all.AddRange(WorkerArt.Build());
        all.AddRange(BuildingArt.Build());
        all.AddRange(TrainArt.Build());
        all.AddRange(ForestArt.Build());
        all.AddRange(FxArt.Build());
        var order = Categories.Select((c, i) => (c, i)).ToDictionary(t => t.c, t => t.i);
        return all.OrderBy(d => order.GetValueOrDefault(d.Category, order.Count)).ToArray();
    }

    /// <summary>Shorthand for a definition in the kit.</summary>
    internal static SpriteDef Def(string category, string name, int w, int h, Action<IPainter, int> draw, int frames = 1,
        Vector2? pivot = null, float frameTime = 0.1f, SliceBorder border = default) =>
        new(name, w, h, draw, frames)
        {
            Category = category,
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            Border = border,
            FrameTime = frameTime,
        };

    /// <summary>Pivot at the bottom centre, for things standing on the ground.</summary>
    internal static readonly Vector2 Feet = new(0.5f, 0.05f);
}
