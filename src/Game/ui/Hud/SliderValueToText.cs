using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>Mirrors a slider's value in a text label (invariant culture, the float's default text form).</summary>
public class SliderValueToText : Component
{
    public Slider? slider;
    public Text? valueLabel;

    protected override void Start()
    {
        if (slider is null) return;
        OnValueChange(slider.Value);
        slider.OnValueChanged.AddListener(OnValueChange);
    }

    public void OnValueChange(float value)
    {
        if (valueLabel is { IsAlive: true } label) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(OnValueChange);
}
