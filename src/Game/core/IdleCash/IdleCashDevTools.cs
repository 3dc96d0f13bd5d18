using System.Globalization;
using System.Text;
using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// Developer-panel entries for offline income: give the loaded location an income per second, watch what
/// every location has accrued, collect it all. "background N minutes" of the game section then shows
/// the payment after a return.
/// </summary>
public static class IdleCashDevTools
{
    public const string Section = "Offline income";

    private static readonly EngineLocal<Settings> Local = new(() => new Settings());

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddStepper(Section, "N/s", () => Local.Value.PerSecond, v => Local.Value.PerSecond = Math.Max(0, v), 1, "0.##");
        DevPanel.AddButton(Section, "earn offline income N/s here", () => EarnHere(Local.Value.PerSecond));
        DevPanel.AddButton(Section, "collect all", CollectAll);
        DevPanel.AddReadout(Section, "background accrual", () =>
            IdleCashController.TryGetInstance(out var idle) ? (idle.NeedIdleUpdate ? "on" : "off") : "-");
        DevPanel.AddTextBlock(Section, "locations", Locations);
    }

    /// <summary>Sets the loaded location's offline income per second, as if its buildings were manned.</summary>
    internal static bool EarnHere(double perSecond)
    {
        var source = SceneManager.FindFirstObjectOfType<ILocationSettingsSource>();
        if (source is null || !DataStorage.TryGetInstance(out var data)) return false;
        var record = data.GetOrCreateLocationModel(source.Settings.id);
        record.idleCash = perSecond;
        record.idleCashUnlocked = perSecond > 0;
        data.UpdateLocationModel(source.Settings.id, record);
        return true;
    }

    private static void CollectAll()
    {
        double gold = IdleCashController.Instance.CollectAllIdleGold();
        if (gold > 0) DataStorage.Instance.AddGoldMoney(gold, false);
    }

    private static string Locations()
    {
        if (!DataStorage.TryGetInstance(out var data) || data.LocationsModels.Count == 0) return "none";
        var text = new StringBuilder();
        foreach (var (id, m) in data.LocationsModels.OrderBy(p => p.Key))
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{id}{(m.activeLocation ? " (here)" : "")}: {m.idleCash:0.##}/s, accrued {m.softFromIdleCash:0.##} over {m.localBoosterKoef:0.#} s"));
        }

        return text.ToString().TrimEnd();
    }

    private sealed class Settings
    {
        public float PerSecond = 5;
    }
}
