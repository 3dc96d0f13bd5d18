/*
 * Presses the developer panel's buttons in a running game and checks their effect on gold, logs
 * and the saved game, then checks that progress survives between runs that share a preferences
 * file. The save tests end one run and start another, since a first start can be seen only at
 * launch.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Farmline.Engine.Ui;
using Game.Core;

namespace Farmline.Game.Tests.Shell;

public class DevToolsTests
{
    [Fact]
    public void TheGameButtonsChangeTheGoldAndSendTheGameToTheBackground()
    {
        using var game = GameFixture.Started();

        Assert.True(DevPanel.Press(ShellDevTools.Section, "add gold"));
        Assert.Equal(120.0, game.Data.SoftMoney);
        DevPanel.Press(ShellDevTools.Section, "spend gold");
        DevPanel.Press(ShellDevTools.Section, "spend gold");
        // The first press takes 120 down to 20. The second would end at -80, so it is refused with
        // the error below and the balance stays at 20.
        Assert.Equal(20.0, game.Data.SoftMoney);
        Assert.Contains("DeltaSoft: -80", game.Logs.Messages(LogLevel.Error));

        DevPanel.Press(ShellDevTools.Section, "background N minutes");
        Assert.Contains("WelocmeBack after pause: 600sec", game.Logs.Messages(LogLevel.Info));
        Assert.NotNull(game.SavedGame);
    }

    [Fact]
    public void ResetSaveDeletesTheSavedGameSoTheNextLaunchIsAFirstStart()
    {
        var game = GameFixture.Started();
        // Going to the background writes a save, so the reset has something to delete.
        game.Background(TimeSpan.FromMinutes(1));

        DevPanel.Press(ShellDevTools.Section, "reset save");
        Assert.Null(game.SavedGame);
        // Closing the old run must not write the save back, or the next launch would find it.
        using var next = game.Restart(close: true);

        Assert.True(next.App.IsFirstStart);
        Assert.False(next.Data.HaveSavedData);
    }

    [Fact]
    public void TwoRunsOverOnePreferencesFileKeepThePlayer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmline-shell-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "prefs.json");
        try
        {
            var first = GameFixture.Started(new FilePreferenceStore(file));
            first.Data.AddGoldMoney(30, false);
            first.Host.Close();
            first.Dispose();
            Assert.Contains("GoldAmount", File.ReadAllText(file));

            // A new store on the same path has to read from disk. The first run's clock is passed
            // on so that time continues between the runs.
            using var second = GameFixture.Started(new FilePreferenceStore(file), first.Clock);

            Assert.False(second.App.IsFirstStart);
            // The 20 gold of a new game plus the 30 added.
            Assert.Equal(50.0, second.Data.SoftMoney);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
