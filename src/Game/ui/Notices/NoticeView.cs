using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>A text toast: a dark rounded card with an icon and one line of text.</summary>
public class NoticeView : PayloadedUIWindow<string>
{
    private Text? _label;
    private Image? _icon;

    public string Text => _label?.Value ?? "";

    public string? Icon => _icon?.Sprite;

    /// <summary>Wires the view to the parts the scene built for it.</summary>
    public void Bind(Text label, Image icon)
    {
        _label = label;
        _icon = icon;
    }

    /// <summary>The picture beside the text; none hides the icon disc.</summary>
    public void SetIcon(string? sprite)
    {
        if (_icon is null) return;
        _icon.Sprite = sprite;
        _icon.Transform.Parent?.GameObject.SetActive(sprite is not null);
    }

    protected override void OnShow(string? payload)
    {
        if (_label is not null) _label.Value = payload ?? "";
    }
}
