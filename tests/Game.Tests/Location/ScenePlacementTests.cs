/*
 * Starts a game and reads the world bounds and screen rectangles of live objects to check that
 * scenery and overlays keep their distance from the rest. Tests that depend on farms build them
 * first and let the game advance before they search the scene by object name or component type.
 * The last test needs no game: it feeds plain rectangles to the sideways shift calculation.
 */
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.Location.Overlays;
using Game.UI;

namespace Farmline.Game.Tests.Location;

/// <summary>Scenery that must stay clear of what the player plays with.</summary>
public class ScenePlacementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void No_fence_segment_runs_over_a_farm_pen(int location)
    {
        using var game = GameFixture.Started();
        if (location != 1) game.SwitchTo(location);
        var row = game.Location().FarmController;
        for (int i = 0; i < 4; i++) Assert.NotNull(row.BuildNextFarm());
        game.Step();

        var renderers = SceneManager.FindObjectsOfType<SpriteRenderer>(includeInactive: true).ToList();
        var fences = renderers.Where(r => r.GameObject.Name == "Fence").Select(r => r.GetWorldBounds()!.Value).ToList();
        // The name pattern is complete before && applies, so a renderer without a sprite is
        // dropped under either name.
        var pens = renderers.Where(r => r.GameObject.Name is "Pen" or "Pen Front" && r.Sprite is not null).Select(r => r.GetWorldBounds()!.Value).ToList();

        Assert.NotEmpty(fences);
        // Eight is two renderers, Pen and Pen Front, for each of the four farms built above.
        // Without this floor the loop below would pass on an empty list.
        Assert.True(pens.Count >= 8, $"expected the four farms' pens, found {pens.Count}");
        foreach (var pen in pens)
            Assert.DoesNotContain(fences, f => f.Overlaps(pen));
    }

    [Fact]
    public void One_backdrop_copy_carries_the_sun_and_the_others_beside_it_do_not()
    {
        using var game = GameFixture.Started();
        var backdrops = SceneManager.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name == "Backdrop").ToList();

        Assert.True(backdrops.Count >= 3, $"expected copies beside the middle backdrop, found {backdrops.Count}");
        // Exactly one copy may use the sprite whose path ends in "/backdrop", so the copies at its
        // sides must name another sprite.
        Assert.Single(backdrops, r => r.Sprite!.EndsWith("/backdrop", StringComparison.Ordinal));
        Assert.All(backdrops, r => Assert.NotNull(r.Definition));
    }

    [Fact]
    public void Every_overlay_of_the_first_view_stands_clear_of_the_screen_sides()
    {
        using var game = GameFixture.Started();
        var row = game.Location().FarmController;
        for (int i = 0; i < 2; i++) Assert.NotNull(row.BuildNextFarm());
        game.RunFor(0.5);

        var overlays = SceneManager.FindObjectsOfType<BuildingUIBase>().ToList();
        Assert.True(overlays.Count >= 4, $"expected the barn's, the station's and two farms' overlays, found {overlays.Count}");
        var screen = HudView.Find()!.WorldAnchors.ScreenRect;
        foreach (var overlay in overlays)
        {
            var r = overlay.GameObject.RectTransform!.ScreenRect;
            // A few points of air on each side: an overlay flush with the window's edge reads as cut off.
            Assert.True(r.X >= screen.X + 4 && r.X + r.Width <= screen.X + screen.Width - 4,
                $"{overlay.GameObject.Name} of {overlay.Building?.Name} spans {r.X:0}..{r.X + r.Width:0} of a screen {screen.X:0}..{screen.X + screen.Width:0}");
        }
    }

    /// <summary>
    /// The margin leaves 12 to 988 for the element. One at 900 ends at 1100, 112 too far, so it
    /// moves by -112; one at -30 moves by 42 to reach 12. A width of 1200 can't fit into 976, so
    /// the shift stays 0.
    /// </summary>
    public static TheoryData<float, float, float> Shifts => new()
    {
        // element left, element width, expected shift, in a container 0..1000 with a 12-point margin
        { -30f, 200f, 42f },
        { 500f, 200f, 0f },
        { 900f, 200f, -112f },
        { -100f, 1200f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void An_element_slides_back_inside_unless_it_is_wider_than_the_container(float left, float width, float shift) =>
        Assert.Equal(shift, WorldRectTransformAlign.SidewaysShift(new Rect(left, 0, width, 50), new Rect(0, 0, 1000, 1000)), 3);
}
