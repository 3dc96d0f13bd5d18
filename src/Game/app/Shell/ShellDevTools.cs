using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>Developer-panel entries for the currencies, the time away and the saved game.</summary>
public static class ShellDevTools
{
    public const string Section = "Game";

    private static readonly EngineLocal<Settings> Local = new(() => new Settings());

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "gold", () => Read(d => d.SoftMoney.ToString("0.##", CultureInfo.InvariantCulture)));
        DevPanel.AddReadout(Section, "hard currency", () => Read(d => d.HardMoney.ToString(CultureInfo.InvariantCulture)));
        DevPanel.AddReadout(Section, "location", () => Read(d => $"{d.PlayerModel.LastLocationIndex} of {d.PlayerModel.MaxActivatedLocationId}"));
        DevPanel.AddReadout(Section, "start", () =>
            ApplicationController.TryGetInstance(out var app) ? $"{(app.IsFirstStart ? "first" : "again")}, {(app.IsInitialized ? "ready" : "starting")}" : "-");
        DevPanel.AddButton(Section, "add gold", () => DataStorage.Instance.AddGoldMoney(Local.Value.GoldStep, false));
        DevPanel.AddButton(Section, "spend gold", () => DataStorage.Instance.AddGoldMoney(-Local.Value.GoldStep, false));
        DevPanel.AddStepper(Section, "gold step", () => Local.Value.GoldStep, v => Local.Value.GoldStep = Math.Max(1, v), 50, "0");
        DevPanel.AddButton(Section, "background N minutes", () => Background(TimeSpan.FromMinutes(Local.Value.MinutesAway)));
        DevPanel.AddStepper(Section, "N minutes", () => Local.Value.MinutesAway, v => Local.Value.MinutesAway = Math.Max(0, v), 10, "0");
        DevPanel.AddButton(Section, "reset save", () => DataStorage.Instance.DeleteSavedGame());
    }

    /// <summary>Goes to the background, lets the time pass and comes back.</summary>
    public static void Background(TimeSpan away)
    {
        var engine = GameEngine.Current;
        engine.SetPaused(true);
        // A simulated clock may simply move on; the real one stays true and the pause is dated earlier
        // instead, so no stamp from the future reaches the player's saved game.
        if (engine.Clock is FakeClock fake) fake.Advance(away);
        else DataStorage.Instance.BackdateLastPause(away);

        // What the background does while minimised happens once for the whole span (notifications that came due).
        engine.TickBackground();

        engine.SetPaused(false);
    }

    private static string Read(Func<DataStorage, string> read) =>
        DataStorage.TryGetInstance(out var data) && data.HasPlayerModel ? read(data) : "-";

    private sealed class Settings
    {
        public float GoldStep = 100;
        public float MinutesAway = 10;
    }
}
