using Farmline.Engine.Diagnostics;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The gold counter. It follows the game state's gold, and the burst gate of
/// <see cref="SoftCurrencyShowController"/> decides whether a change plays a burst.
/// </summary>
public class SoftCurrencyVFXController : CurrencyVFXController<double>
{
    private bool _availableShowVFX = true;

    /// <summary>Whether the next gold change plays the burst.</summary>
    public bool AvailableShowVFX => _availableShowVFX;

    protected override void Start()
    {
        if (!DataStorage.TryGetInstance(out var data) || !data.HasPlayerModel)
        {
            Log.Warning("SoftCurrencyVFXController: no game state to show the gold of");
            return;
        }

        SetInitValue(data.PlayerModel.GoldAmount);
        data.OnSoftValueChange.AddListener(CheckAvailableShow);
        _availableShowVFX = SoftCurrencyShowController.IsAvailableUpdate;
        SoftCurrencyShowController.OnUpdateAvailable.AddListener(CheckAvailableShow);
    }

    /// <summary>
    /// A gold change. A silent one only counts; it still becomes the value the next change is compared
    /// with, so a spend after silent income never plays the gain burst.
    /// </summary>
    public void CheckAvailableShow(double value)
    {
        if (_availableShowVFX)
        {
            CheckValue(value);
            return;
        }

        PlayTextAnimation(value);
        RememberValue(value);
    }

    public void CheckAvailableShow(bool isAvailable) => _availableShowVFX = isAvailable;

    public void SetAvailableShow() => _availableShowVFX = true;

    public void SetUnavailableShow() => _availableShowVFX = false;

    protected override void PlayTextAnimation(double value) => TextGrossing?.StartAnimation(value, false);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (DataStorage.TryGetInstance(out var data)) data.OnSoftValueChange.RemoveListener(CheckAvailableShow);
        SoftCurrencyShowController.OnUpdateAvailable.RemoveListener(CheckAvailableShow);
    }
}
