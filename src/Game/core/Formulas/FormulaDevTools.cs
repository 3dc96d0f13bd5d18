using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>The developer panel's overview of the formulas of the location being played.</summary>
public static class FormulaDevTools
{
    public const string Section = "Formulas";

    public static void Register()
    {
        DevPanel.RemoveSection(Section);
        DevPanel.AddTextBlock(Section, "current location", Describe);
    }

    private static string Describe()
    {
        var source = SceneManager.FindFirstObjectOfType<ILocationSettingsSource>();
        if (source?.Settings is null || source.HardSettings is null) return "No location loaded.";
        var formulas = new FormulaHandlerV1();
        formulas.Init(source.Settings, source.HardSettings);
        double gold = DataStorage.TryGetInstance(out var data) && data.HasPlayerModel ? data.SoftMoney : 0;
        return string.Join('\n', FormulaOverview.Rows(formulas, gold).Select(r => $"{r.Label}: {r.Value}"));
    }
}
