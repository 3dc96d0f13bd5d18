namespace Orvel.DependentRandom.Models;

/// <summary>
/// Per roll key, one count per outcome: the draws of that key since the outcome was last picked
/// (0 right after it was picked, 0 for every outcome of a new key).
/// </summary>
public class RollHistoryContainer
{
    public Dictionary<string, int[]> HistoryStorage = [];

    /// <summary>The key's counts for <paramref name="length"/> outcomes; a stored history of another length is resized.</summary>
    public int[] GetHistory(string key, int length)
    {
        var storage = Storage();
        if (storage.TryGetValue(key, out var stored) && stored is not null && stored.Length == length) return stored;
        return InitializeHistory(key, length, stored);
    }

    /// <summary>
    /// Stores a new history of <paramref name="length"/> counts under the key, the first ones taken from
    /// <paramref name="history"/>, the rest 0, and returns it.
    /// </summary>
    public int[] InitializeHistory(string key, int length, int[]? history)
    {
        var result = new int[Math.Max(0, length)];
        if (history is not null) MergeHistory(result, history);
        Storage()[key] = result;
        return result;
    }

    /// <summary>Outcome <paramref name="rollId"/> was picked: its count becomes 0 and every other grows by 1; −1 grows all.</summary>
    public void UpdateHistory(string key, int rollId)
    {
        var storage = Storage();
        if (!storage.TryGetValue(key, out var history) || history is null) history = InitializeHistory(key, rollId + 1, null);
        else if (rollId >= history.Length) history = InitializeHistory(key, rollId + 1, history);

        for (int i = 0; i < history.Length; i++)
        {
            if (i == rollId) history[i] = 0;
            else if (history[i] < int.MaxValue) history[i]++;
        }
    }

    /// <summary>Copies the first counts of <paramref name="history"/> into <paramref name="result"/>, as many as both hold.</summary>
    public static void MergeHistory(int[] result, int[] history)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(history);
        Array.Copy(history, result, Math.Min(result.Length, history.Length));
    }

    // A saved game may hold "HistoryStorage": null; the history then starts empty.
    private Dictionary<string, int[]> Storage() => HistoryStorage ??= [];
}
