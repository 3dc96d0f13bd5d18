using Orvel.DependentRandom.Infrastructure;

namespace Orvel.DependentRandom.Implementations;

/// <summary>
/// Base chances by whole percentage P: attempts with chance c, 2c, 3c, … counted from the last success
/// hit with a long-run frequency a little below P (by less than half a percentage point).
/// </summary>
public sealed class CachedDependentChanceProvider : IDependentChanceProvider
{
    private static readonly IReadOnlyDictionary<float, float> _deltaDataMap = BuildMap();

    /// <summary>The table entry of the chance in percent, rounded to the nearest half percent and then truncated.</summary>
    public float GetDependentChance(float chance) => _deltaDataMap[PercentKey(chance)];

    /// <summary>The whole percentage 0 to 100 whose base chance a draw of <paramref name="chance"/> uses.</summary>
    public static int PercentKey(float chance)
    {
        // NaN would survive the clamp; a chance that is not a number is no chance at all.
        if (float.IsNaN(chance)) chance = 0f;
        chance = Math.Clamp(chance, 0f, 1f);
        float halves = chance * 100f / 0.5f;
        float rounded = MathF.Round(halves, MidpointRounding.ToEven);
        return (int)(rounded * 0.5f);
    }

    private static Dictionary<float, float> BuildMap()
    {
        float[] values =
        [
            0f, 0.00014f, 0.0005599999f, 0.001289999f, 0.00234f, 0.00365001f, 0.005140021f, 0.007080036f, 0.009229986f, 0.0114599f,
            0.01422979f, 0.01727983f, 0.02037999f, 0.02403019f, 0.02725037f, 0.03147055f, 0.03563f, 0.03984945f, 0.04456882f, 0.04952817f,
            0.05418755f, 0.05993679f, 0.06460617f, 0.07089534f, 0.0772645f, 0.08325371f, 0.08957288f, 0.09633198f, 0.1029011f, 0.1104001f,
            0.1169393f, 0.1246882f, 0.1317773f, 0.1397562f, 0.1474852f, 0.1557241f, 0.1637531f, 0.1730019f, 0.1809308f, 0.1895797f,
            0.1991684f, 0.2076373f, 0.2181059f, 0.2275846f, 0.2369934f, 0.2465421f, 0.2557495f, 0.2673352f, 0.2772887f, 0.288584f,
            0.2990682f, 0.3093522f, 0.3201368f, 0.330571f, 0.3434184f, 0.3568766f, 0.3695839f, 0.3826216f, 0.394758f, 0.4066241f,
            0.4189709f, 0.4314978f, 0.4429934f, 0.4548195f, 0.4664853f, 0.4779609f, 0.4890359f, 0.500211f, 0.5236528f, 0.5450318f,
            0.5649388f, 0.5844052f, 0.6048129f, 0.6238687f, 0.6429245f, 0.6611092f, 0.6797044f, 0.696347f, 0.7129695f, 0.7286508f,
            0.7452133f, 0.7591622f, 0.7751539f, 0.7889326f, 0.804764f, 0.8192837f, 0.8324816f, 0.8465908f, 0.8599088f, 0.8728964f,
            0.8855937f, 0.8975899f, 0.9100368f, 0.9209716f, 0.9326475f, 0.9445837f, 0.9563997f, 0.9667237f, 0.9776485f, 0.9884632f,
            1f,
        ];
        var map = new Dictionary<float, float>(values.Length);
        for (int percent = 0; percent < values.Length; percent++) map[percent] = values[percent];
        return map;
    }
}
