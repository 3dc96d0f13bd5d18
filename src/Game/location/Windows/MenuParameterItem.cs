using Farmline.Engine.Core;
using Farmline.Engine.Localization;
using Farmline.Engine.Ui;

namespace Game.Location.Windows;

/// <summary>One parameter row of a building window: its icon and name, the current value and what the upgrade adds.</summary>
public sealed class MenuParameterItem : Component
{
    public Text? paramName;
    public Image? paramIcon;
    public Text? paramValue;
    public Text? paramUpgradeValue;
    private string _nameTerm = "";
    private bool _followsLanguage;

    public string NameTerm => _nameTerm;

    /// <summary>Takes the row's name term (shown translated, following language changes) and, when given, its icon.</summary>
    public void Init(string nameTerm, string? icon)
    {
        _nameTerm = nameTerm ?? "";
        // Content names icons by a short key; only a registered sprite name replaces the row's own icon.
        if (!string.IsNullOrEmpty(icon) && paramIcon is not null && icon.Contains('/')) paramIcon.Sprite = icon;
        Translate();
        if (_followsLanguage) return;
        Localization.LanguageChanged += Translate;
        _followsLanguage = true;
    }

    private void Translate()
    {
        if (paramName is { IsAlive: true } label && _nameTerm.Length > 0) label.Value = Localization.Translate(_nameTerm);
    }

    protected override void OnDestroy()
    {
        if (_followsLanguage) Localization.LanguageChanged -= Translate;
    }
}
