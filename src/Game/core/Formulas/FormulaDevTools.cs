using Farmline.Engine.Core;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>The developer panel's overview of the formulas of the location being played.</summary>
public static class FormulaDevTools
{
    public const string Section = "Formulas";

    private static readonly EngineLocal<Settings> Local = new(() => new Settings());

    /// <summary>
    /// Adds the overview; <paramref name="number"/> writes its amounts (the game passes the notation players
    /// read, so the panel shows "4.80K" where the formulas give 4800.04). Without one they show as plain numbers.
    /// </summary>
    public static void Register(Func<double, string>? number = null)
    {
        Local.Value.Number = number;
        DevPanel.RemoveSection(Section);
        DevPanel.AddTextBlock(Section, "current location", Describe);
    }

    /// <summary>The overview's text: one "label: value" line per row, for the location loaded.</summary>
    internal static string Describe()
    {
        var source = SceneManager.FindFirstObjectOfType<ILocationSettingsSource>();
        if (source?.Settings is null || source.HardSettings is null) return "No location loaded.";
        var formulas = new FormulaHandlerV1();
        formulas.Init(source.Settings, source.HardSettings);
        double gold = DataStorage.TryGetInstance(out var data) && data.HasPlayerModel ? data.SoftMoney : 0;
        return string.Join('\n', FormulaOverview.Rows(formulas, gold, number: Local.Value.Number).Select(r => $"{r.Label}: {r.Value}"));
    }

    private sealed class Settings
    {
        public Func<double, string>? Number;
    }
}
