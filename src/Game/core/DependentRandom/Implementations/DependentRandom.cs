using System.Globalization;
using Farmline.Engine.Diagnostics;
using Orvel.DependentRandom.Infrastructure;
using Orvel.DependentRandom.Models;

namespace Orvel.DependentRandom.Implementations;

/// <summary>
/// Dependent draws over a roll history: the base chance of an outcome is multiplied by one more than
/// the number of draws since it was last picked. All arithmetic is single precision.
/// </summary>
public sealed class DependentRandom : IDependentRandom
{
    private readonly IRandom _random;
    private readonly IRollHistorySerializer _rollHistorySerializer;
    private readonly IDependentChanceProvider _dependentChanceProvider;
    private readonly RollHistoryContainer _rollHistoryContainer;

    public DependentRandom(IRandom random, IRollHistorySerializer rollHistorySerializer, IDependentChanceProvider dependentChanceProvider)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _rollHistorySerializer = rollHistorySerializer ?? throw new ArgumentNullException(nameof(rollHistorySerializer));
        _dependentChanceProvider = dependentChanceProvider ?? throw new ArgumentNullException(nameof(dependentChanceProvider));
        _rollHistoryContainer = rollHistorySerializer.Deserialize() ?? new RollHistoryContainer();
    }

    /// <summary>The history every draw reads and updates.</summary>
    public RollHistoryContainer History => _rollHistoryContainer;

    public bool Roll(string key, float chance)
    {
        ArgumentNullException.ThrowIfNull(key);
        var history = GetHistory(key, 1);
        float attempt = _dependentChanceProvider.GetDependentChance(chance) * (history[0] + 1f);
        bool hit = _random.GetValue() <= attempt;
        _rollHistoryContainer.UpdateHistory(key, hit ? 0 : -1);
        return hit;
    }

    public int Roll(string key, float[] chances)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(chances);
        int n = chances.Length;
        if (n == 0) throw new ArgumentException($"Roll '{key}' has no outcomes", nameof(chances));

        var history = GetHistory(key, n);
        float sum = SanitizedSum(key, chances);
        if (!(sum > 0f))
        {
            // Nothing to weigh: the last outcome, as when rounding leaves the running sum short.
            Log.Error(Invariant($"Roll '{key}': every one of the {n} weights is 0; outcome {n - 1} is picked"));
            Array.Clear(chances);
            _rollHistoryContainer.UpdateHistory(key, n - 1);
            return n - 1;
        }

        float dependentSum = 0f;
        for (int i = 0; i < n; i++)
        {
            chances[i] /= sum;
            dependentSum += _dependentChanceProvider.GetDependentChance(chances[i]) * (history[i] + 1f);
        }

        if (dependentSum > 0f)
        {
            for (int i = 0; i < n; i++)
                chances[i] = _dependentChanceProvider.GetDependentChance(chances[i]) * (history[i] + 1f) / dependentSum;
        }
        else
        {
            // Many small outcomes can all fall on the table's 0% entry; the plain weights still make a fair draw.
            Log.Error(Invariant($"Roll '{key}': no outcome of {n} has a base chance; the plain weights are used"));
        }

        float value = _random.GetValue();
        int result = n - 1;
        float running = 0f;
        for (int i = 0; i < n; i++)
        {
            running += chances[i];
            if (value <= running)
            {
                result = i;
                break;
            }
        }

        _rollHistoryContainer.UpdateHistory(key, result);
        return result;
    }

    public void Dispose() => _rollHistorySerializer.Serialize(_rollHistoryContainer);

    private int[] GetHistory(string key, int length)
    {
        var history = _rollHistoryContainer.GetHistory(key, length);
        for (int i = 0; i < history.Length; i++)
        {
            if (history[i] >= 0) continue;
            Log.Error(Invariant($"Roll '{key}': count {history[i]} of outcome {i} is below 0; it is read as 0"));
            history[i] = 0;
        }

        return history;
    }

    /// <summary>
    /// The sum of the weights, after weights that are negative or not finite were set to 0 (with an
    /// error line). Weights too large to sum are scaled down by the largest first.
    /// </summary>
    private static float SanitizedSum(string key, float[] weights)
    {
        float sum = 0f, max = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float w = weights[i];
            if (!float.IsFinite(w) || w < 0f)
            {
                Log.Error(Invariant($"Roll '{key}': weight {w} of outcome {i} is read as 0"));
                weights[i] = w = 0f;
            }

            sum += w;
            max = Math.Max(max, w);
        }

        if (!float.IsPositiveInfinity(sum)) return sum;
        sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            weights[i] /= max;
            sum += weights[i];
        }

        return sum;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
