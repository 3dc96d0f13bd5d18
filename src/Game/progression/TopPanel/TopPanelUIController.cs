using System.Globalization;
using Farmline.Engine.Core;
using Game.Infrastructure;
using Game.UI;

namespace Game.Controllers;

// Minimal version to be completed with the menus: the offline-income field and the prestige label.

/// <summary>The top bar's location-dependent parts: the offline-income field and the prestige level.</summary>
public class TopPanelUIController : Singleton<TopPanelUIController>
{
    /// <summary>The offline-income field is shown (alpha 1) rather than hidden (alpha 0).</summary>
    public bool IdleCashFieldShown { get; private set; }

    /// <summary>The prestige level as shown: empty for level 0.</summary>
    public string PrestigeLabel { get; private set; } = "";

    /// <summary>The value last shown in the offline-income counter, gold per second.</summary>
    public double IdleCashText { get; private set; }

    /// <summary>Once per location load, before the formulas take the location: the field starts hidden.</summary>
    public void Init() => HideIdleCashField();

    public void SetPrestigeLabel(int prestigeIndex) =>
        PrestigeLabel = prestigeIndex == 0 ? "" : prestigeIndex.ToString(CultureInfo.InvariantCulture);

    public void SetIdleCashText(double value)
    {
        IdleCashText = value;
        HudView.Find()?.TopBar.Idle.SetValue(value);
    }

    public void ShowIdleCashField() => SetField(true);

    public void HideIdleCashField() => SetField(false);

    private void SetField(bool shown)
    {
        IdleCashFieldShown = shown;
        if (HudView.Find()?.TopBar.IdleCashPanel is { } panel) panel.Alpha = shown ? 1f : 0f;
    }
}
