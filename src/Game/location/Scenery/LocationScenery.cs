using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.World;

namespace Game.Location.Views;

/// <summary>
/// The look of a location: its camera, the ground, the road the farms line up along, and the
/// fences, trees and ponds around it. Purely visual; every location has its own palette.
/// </summary>
/// <remarks>
/// The scenery is drawn at the art kit's own scale and shown enlarged by <see cref="Scale"/>, so that the
/// fence rhythm matches the farm rows (one plot height is one row of farms) in the world units the
/// buildings and the walking paths use.
/// </remarks>
public static class LocationScenery
{
    /// <summary>World units per scenery unit: one scenery plot height (2.4) is one farm row (11.62).</summary>
    public const float Scale = 11.62f / PlotHeight;

    /// <summary>Half the view height in world units: 9.6 scenery units tall, enlarged like the scenery.</summary>
    public const float CameraSize = 4.8f * Scale;

    /// <summary>Where the camera looks at first: barn, station and track at the top, the first row of farms below.</summary>
    public const float CameraStartY = 4f;

    /// <summary>How far down the row runs below the top of the location, in scenery units (thirty farms and their forests).</summary>
    public const float RowLength = 48f;

    /// <summary>The top edge of the ground in world units; the backdrop rises behind it.</summary>
    public const float GroundTop = Top * Scale;

    private const float HalfWidth = 12f;
    private const float Top = 3.2f;
    private const float RoadWidth = 1.1f;
    private const float PlotHeight = 2.4f;
    private const float BackdropWidth = 5.4f;

    /// <summary>The outer edge of the plot columns in scenery units (farm centres at 8, footprints 10 wide).</summary>
    private const float PlotOuterEdge = 13.4f / (11.62f / PlotHeight);

    /// <summary>Half a fence segment's width in scenery units (the segment art is 128 px at 100 px a unit).</summary>
    private const float FenceHalfWidth = 0.64f;

    /// <summary>
    /// Where the fence segments stand: wholly outside the plot columns, so a pen never runs under a
    /// fence; a narrow window shows the pens edge to edge and a wide one sees the fence framing them.
    /// </summary>
    private const float FenceX = PlotOuterEdge + FenceHalfWidth;

    private static readonly Dictionary<int, Color> Skies = new()
    {
        [1] = Color.Hex("#8FCB6A"),
        [2] = Color.Hex("#B9C95B"),
        [3] = Color.Hex("#C99A55"),
        [4] = Color.Hex("#DDE8EE"),
        [5] = Color.Hex("#E6C47E"),
        [6] = Color.Hex("#7FD0A8"),
        [7] = Color.Hex("#84B07A"),
        [8] = Color.Hex("#9CC56A"),
        [9] = Color.Hex("#A994C9"),
        [10] = Color.Hex("#6E9C82"),
    };

    public static Camera Build(int locationId)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Skies.GetValueOrDefault(locationId, Skies[1]);
        cameraObject.Transform.LocalPosition = new Vector3(0, CameraStartY, -10);

        var root = new GameObject("Scenery");
        root.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        Tiled(root, "Ground", SpriteNames.Location(locationId, "ground"), new Vector2(0, Top - (RowLength + Top) / 2),
            new Vector2(HalfWidth * 2, RowLength + Top + 4), SortingLayers.Background, 0);
        Tiled(root, "Road", SpriteNames.Location(locationId, "road"), new Vector2(0, Top - (RowLength + Top) / 2),
            new Vector2(RoadWidth, RowLength + Top + 4), SortingLayers.Background, 1, new Vector2(RoadWidth, RoadWidth));

        // The backdrop repeats sideways at its own shape, every other copy mirrored so the hills meet at the
        // seams; wide windows see more hills, not stretched ones.
        for (int i = -2; i <= 2; i++)
        {
            // Only the middle copy has the sun: one sky has one sun, however wide the window.
            var backdrop = Sprite(root, "Backdrop", SpriteNames.Location(locationId, i == 0 ? "backdrop" : "backdrop_side"), new Vector2(i * BackdropWidth, Top - 0.6f), SortingLayers.Background, 2);
            backdrop.Size = new Vector2(BackdropWidth, BackdropWidth * 300f / 540f);
            backdrop.FlipX = i % 2 != 0;
            backdrop.IsStatic = true;
        }

        PlaceDecor(root, locationId);
        return camera;
    }

    /// <summary>Fences along the outer edge of the plots, and decorations beyond them, the same every visit.</summary>
    private static void PlaceDecor(GameObject root, int locationId)
    {
        var random = new Random(7919 * locationId);
        for (float y = Top - 1.2f; y > -RowLength; y -= PlotHeight)
        {
            foreach (int side in new[] { -1, 1 })
            {
                Sprite(root, "Fence", SpriteNames.Location(locationId, "fence"), new Vector2(side * FenceX, y), SortingLayers.Default, Order(y));
            }
        }

        // Nothing grows on the road or on the plots (x within the plot columns): the farms stand there.
        string[] small = ["bush", "flowers", "rock", "flowers"];
        for (float y = Top - 0.9f; y > -RowLength; y -= 0.7f + (float)random.NextDouble() * 0.9f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Trees frame the plots at their outer edge; wider windows see the woods beyond.
                float edge = side * (PlotOuterEdge + 0.25f + (float)random.NextDouble() * 0.4f);
                if (random.NextDouble() < 0.7) Decor(root, locationId, "tree", new Vector2(edge, y), random);
                float far = side * (PlotOuterEdge + 0.8f + (float)random.NextDouble() * 8.4f);
                Decor(root, locationId, random.NextDouble() < 0.6 ? "tree" : small[random.Next(small.Length)], new Vector2(far, y), random);
            }

            if (random.NextDouble() < 0.05)
            {
                float side = random.NextDouble() < 0.5 ? -1 : 1;
                Sprite(root, "Pond", SpriteNames.Location(locationId, "pond"), new Vector2(side * (PlotOuterEdge + 1.6f + (float)random.NextDouble() * 5), y), SortingLayers.Background, 3).IsStatic = true;
            }
        }
    }

    private static void Decor(GameObject root, int locationId, string piece, Vector2 at, Random random)
    {
        var s = Sprite(root, piece, SpriteNames.Location(locationId, piece), at, SortingLayers.Default, Order(at.Y));
        s.FlipX = random.NextDouble() < 0.5;
    }

    /// <summary>Lower objects draw over higher ones, so a tree's foot hides what stands behind it.</summary>
    private static int Order(float y) => (int)(-y * 100);

    private static SpriteRenderer Sprite(GameObject parent, string name, string sprite, Vector2 at, int layer, int order)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static void Tiled(GameObject parent, string name, string sprite, Vector2 center, Vector2 size, int layer, int order, Vector2? tile = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(center, 0);
        var r = go.AddComponent<TiledSpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.TileSize = tile;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        // Ground and road never change while the location stands: the frame composes them once.
        r.IsStatic = true;
    }
}
