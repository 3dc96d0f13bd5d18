using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using L = Farmline.Engine.Localization.Localization;

namespace Game.UI.Manager;

/// <summary>A fixed caption of the manager windows: its term translated now and again whenever the language changes.</summary>
public sealed class TermLabel : Component
{
    private string _term = "";
    private bool _subscribed;

    public string Term => _term;

    /// <summary>Gives <paramref name="label"/> the translation of <paramref name="term"/>, kept up to date.</summary>
    public static Text Apply(Text label, string term)
    {
        var keeper = label.GetComponent<TermLabel>() ?? label.AddComponent<TermLabel>();
        keeper._term = term;
        keeper.Refresh();
        if (!keeper._subscribed)
        {
            keeper._subscribed = true;
            L.LanguageChanged += keeper.Refresh;
        }

        return label;
    }

    public void Refresh()
    {
        if (!IsAlive || GetComponent<Text>() is not { } label) return;
        label.Value = L.Translate(_term);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) L.LanguageChanged -= Refresh;
        _subscribed = false;
    }
}
