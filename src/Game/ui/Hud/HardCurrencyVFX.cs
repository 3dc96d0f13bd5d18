/*
 * Seeds the counter from the stored hard currency at start, then lets the change event drive the
 * inherited CheckValue, which picks the burst and calls back into PlayTextAnimation here.
 * Destroying the component unsubscribes it.
 */
using Farmline.Engine.Diagnostics;
using Game.Core;

namespace Game.UI;

/// <summary>The hard-currency counter; it follows the game state's hard currency.</summary>
public class HardCurrencyVFX : CurrencyVFXController<int>
{
    protected override void Start()
    {
        if (!DataStorage.TryGetInstance(out var data) || !data.HasPlayerModel)
        {
            Log.Warning("HardCurrencyVFX: no game state to show the hard currency of");
            return;
        }

        // Sets the comparison value before listening, so the opening balance appears without a
        // burst.
        SetInitValue(data.PlayerModel.HardAmount);
        data.OnHardValueChange.AddListener(CheckValue);
    }

    protected override void PlayTextAnimation(int value) => TextGrossing?.StartAnimation(value, false);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (DataStorage.TryGetInstance(out var data)) data.OnHardValueChange.RemoveListener(CheckValue);
    }
}
