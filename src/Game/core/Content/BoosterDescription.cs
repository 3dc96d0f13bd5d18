/*
 * Builds a booster's description by filling its translated template: {0} takes the multiplier
 * value and {1} the formatted duration.
 */
using System.Globalization;
using Game.UI;

namespace Game.Core;

internal static class BoosterDescription
{
    public static string Format(BoosterParams booster)
    {
        string format = Farmline.Engine.Localization.Localization.Translate(booster.descriptionTerm);
        return string.Format(CultureInfo.InvariantCulture, format, booster.value, TimeExtensions.SecondsToTime(booster.time, true));
    }
}
