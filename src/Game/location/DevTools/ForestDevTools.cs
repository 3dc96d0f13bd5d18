/*
 * Puts the forest's state and two test actions on the developer panel, registered from the
 * location's own entries. Button presses go through Run, which drops them until the location is
 * initialised, while the readout needs only a forest with a model.
 */
using System.Globalization;
using Farmline.Engine.Ui;
using Game.Models;

namespace Game.Location.Controllers;

/// <summary>Developer-panel entries for the forest: offer the current one and skip a running countdown.</summary>
public static class ForestDevTools
{
    public const string Section = "Forest";

    public static void Register()
    {
        // Clearing the section first keeps a repeated registration from listing the entries twice.
        DevPanel.RemoveSection(Section);
        DevPanel.AddReadout(Section, "forest", () => Describe());
        DevPanel.AddButton(Section, "offer the current forest", () => Run(f => f.ShowForestUI()));
        DevPanel.AddButton(Section, "skip a minute of clearing", () => Run(_ =>
        {
            // The countdown belongs to the UI instance, so without one the press does nothing.
            if (ForestUIController.TryGetInstance(out var ui)) ui.SkipSeconds(60);
        }));
    }

    private static void Run(Action<ForestController> act)
    {
        if (FarmLocationController.TryGetInstance(out var location) && location.IsInitialized && ForestController.TryGetInstance(out var forest)) act(forest);
    }

    private static string Describe()
    {
        if (!ForestController.TryGetInstance(out var forest) || forest.ForestModel is not { } r) return "-";
        string left = r.uiState == ForestModel.ForestUIState.ShowProgressPanel && ForestUIController.TryGetInstance(out var ui)
            ? string.Create(CultureInfo.InvariantCulture, $", {ui.Counter:0}s left")
            : "";
        // The index starts at zero: index 2 with six transforms reads "3 of 6".
        return string.Create(CultureInfo.InvariantCulture, $"{r.forestIndex + 1} of {forest.forestTransforms.Length}, {r.uiState}{left}");
    }
}
