using System.Globalization;
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Farmline.Desktop.Benchmarks;

/// <summary>
/// A busy screen for the render benchmark: a field of mixed scene sprites under a camera, with an
/// interface canvas of panels, buttons, icons and labels over it. Seeded, so every run draws the same.
/// </summary>
internal static class BenchmarkScene
{
    /// <summary>Widgets per cell: the panel, its button (with label), its icon and its label.</summary>
    public const int WidgetsPerCell = 4;

    private const int Seed = 20_261_226;
    private const int Columns = 5;

    /// <summary>Sprites the scene draws, not interface pieces nor sprites as large as half the window.</summary>
    private static readonly HashSet<string> WorldCategories =
        new(["decor", "farm", "animals", "characters", "workers", "buildings", "train", "forest"], StringComparer.Ordinal);

    private static readonly string[] Words = ["Barn", "Corn", "Eggs", "Milk", "Wool", "Hay", "Honey", "Lv 7", "Sell", "Boost", "x2", "Pen"];

    public sealed record Parts(Camera Camera, Canvas Canvas, int Sprites, int Widgets);

    /// <summary>Builds the scene in the current engine; the screen size must already be set.</summary>
    public static Parts Build(int sprites, int widgets)
    {
        var random = new Random(Seed);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // One world unit is as many screen pixels as a sprite has pixels per unit: sprites draw at their own size.
        camera.OrthographicSize = GameEngine.Current.Screen.Height / (2f * SpriteRenderer.PixelsPerUnit);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);

        var view = camera.ViewSize;
        var kinds = ArtKit.Names()
            .Where(n => WorldCategories.Contains(n.Category) && Math.Max(n.Width, n.Height) <= 256)
            .Select(n => n.Name)
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (kinds.Length == 0) throw new InvalidOperationException("The art kit has no scene sprites to draw.");

        var field = new GameObject("Field");
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("Sprite", field.Transform);
            float x = ((float)random.NextDouble() - 0.5f) * view.X;
            float y = ((float)random.NextDouble() - 0.5f) * view.Y;
            go.Transform.LocalPosition = new Vector3(x, y, 0);
            float s = 0.3f + (float)random.NextDouble() * 0.4f;
            go.Transform.LocalScale = new Vector3(s, s, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = kinds[random.Next(kinds.Length)];
            sr.Frame = random.Next(8);
            sr.FlipX = random.Next(4) == 0;
            // Lower on the screen is nearer: the usual order of a top-down farm.
            sr.SortingOrder = -(int)MathF.Round(y * 100);
        }

        int cells = Math.Max(1, widgets / WidgetsPerCell);
        var canvas = BuildCanvas(cells, random);
        return new Parts(camera, canvas, sprites, cells * WidgetsPerCell);
    }

    private static Canvas BuildCanvas(int cells, Random random)
    {
        var icons = ArtKit.Names().Where(n => n.Category == "icons").Select(n => n.Name).Order(StringComparer.Ordinal).ToArray();
        var canvas = UiFactory.Canvas("Benchmark Canvas");
        var root = canvas.Transform;
        var reference = UiTheme.ReferenceResolution;
        int rows = (cells + Columns - 1) / Columns;
        float cellW = reference.X / Columns, cellH = reference.Y / rows;
        var topLeft = new Vector2(0, 1);
        Color[] bodies = [UiTheme.Green, UiTheme.Orange, UiTheme.Blue, UiTheme.Red];

        for (int i = 0; i < cells; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Every fourth panel is the nine-slice card; the rest are drawn shapes with a soft shadow.
            var panel = i % 4 == 0
                ? UiFactory.Panel(root, "Panel", Color.White, sprite: SpriteNames.PanelLight)
                : UiFactory.Panel(root, "Panel", UiTheme.Cream, radius: 24);
            panel.RectTransform.Place(topLeft, new Vector2(col * cellW + 6, -(row * cellH + 6)), new Vector2(cellW - 12, cellH - 12));

            if (icons.Length > 0)
            {
                var icon = UiFactory.Icon(panel.Transform, icons[random.Next(icons.Length)], new Vector2(60, 60));
                icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(60, 60));
            }

            string text = random.Next(2) == 0
                ? Words[random.Next(Words.Length)]
                : random.Next(100, 99_999).ToString("#,0", CultureInfo.InvariantCulture);
            var label = UiFactory.Label(panel.Transform, text, 26, UiTheme.Ink, TextAnchor.MiddleLeft);
            label.RectTransform.Place(topLeft, new Vector2(80, -8), new Vector2(cellW - 100, 44));

            var button = UiFactory.Button(panel.Transform, "Buy", color: bodies[i % bodies.Length], fontSize: 26);
            button.RectTransform.Place(Vector2.UnitX, new Vector2(-10, 10), new Vector2(104, 52));
        }

        return canvas;
    }
}
