using Farmline.Engine.Scenes;
using Farmline.Engine.World;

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
        var pens = renderers.Where(r => r.GameObject.Name is "Pen" or "Pen Front" && r.Sprite is not null).Select(r => r.GetWorldBounds()!.Value).ToList();

        Assert.NotEmpty(fences);
        Assert.True(pens.Count >= 8, $"expected the four farms' pens, found {pens.Count}");
        foreach (var pen in pens)
            Assert.DoesNotContain(fences, f => f.Overlaps(pen));
    }
}
