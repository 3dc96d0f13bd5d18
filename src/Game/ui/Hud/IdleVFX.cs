namespace Game.UI;

/// <summary>The offline-income counter of the top bar, fed by the top bar; it starts from 0.</summary>
public class IdleVFX : CurrencyVFXController<double>
{
    public void SetValue(double value) => CheckValue(value);

    protected override void PlayTextAnimation(double value) => TextGrossing?.StartAnimation(value, false);
}
