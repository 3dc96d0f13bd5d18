/*
 * Starts the game on a headless host, advances it briefly and checks the loaded scenes by name and
 * order.
 */
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Game.Tests.Core;

public class StartupSceneTests
{
    [Fact]
    public void TheStartSceneLoadsTheInterfaceAndTheFirstLocation()
    {
        var host = new HeadlessHost();
        GameSetup.Start(host.Engine);
        host.RunFor(1);
        Assert.Equal(["Start", "UI", "Farm_1"], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }
}
