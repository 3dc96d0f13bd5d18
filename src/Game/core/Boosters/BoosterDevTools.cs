/*
 * Registers developer-panel controls that grant and activate boosters and sample dependent random
 * rolls. The panel callbacks read and write one shared Settings object, so the steppers choose
 * what the buttons act on and what the readouts show. Booster actions go through BoosterController
 * and rolls through DependentRandomHelper. Readouts that need the controller or the stored roll
 * history fall back to a short placeholder text while these are unavailable.
 */
using System.Globalization;
using System.Text;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.Models;

namespace Game.Core;

/// <summary>Developer-panel entries: grant and activate any booster, watch the active ones, roll dependent random keys.</summary>
public static class BoosterDevTools
{
    public const string Section = "Boosters";

    private static readonly string[] RollKeys =
    [
        DependentRandomHelper.HireNewManagerTypeRoll,
        DependentRandomHelper.HireNewManagerGradeRoll,
        DependentRandomHelper.ChangeManagerTypeRoll,
        DependentRandomHelper.CrowTypeRoll,
        DependentRandomHelper.CrowRewardRoll,
    ];

    private static readonly EngineLocal<Settings> Local = new(() => new Settings());

    internal static Settings Current => Local.Value;

    public static void Register()
    {
        // Clears the section first, so a repeated call replaces the entries instead of adding a
        // second set.
        DevPanel.RemoveSection(Section);
        // The inner Max keeps the upper bound at 0 while no kinds are loaded; Math.Clamp throws
        // when its maximum is below its minimum.
        DevPanel.AddStepper(Section, "kind #", () => Current.KindIndex, v => Current.KindIndex = (int)Math.Clamp(v, 0, Math.Max(0, Kinds().Count - 1)));
        DevPanel.AddReadout(Section, "kind", () => SelectedKind() is { } k ? Describe(k) : "-");
        DevPanel.AddButton(Section, "grant to inventory", () => Grant());
        DevPanel.AddButton(Section, "activate from inventory", () => Activate());
        DevPanel.AddReadout(Section, "BoosterValue", () => With(b => b.BoosterValue.ToString(CultureInfo.InvariantCulture)));
        DevPanel.AddReadout(Section, "inventory", () => With(Inventory));
        DevPanel.AddTextBlock(Section, "active", () => With(Active));

        DevPanel.AddStepper(Section, "roll key #", () => Current.RollKeyIndex, v => Current.RollKeyIndex = (int)Math.Clamp(v, 0, RollKeys.Length - 1));
        DevPanel.AddReadout(Section, "roll key", () => RollKey);
        // The value 1 switches Roll to the yes/no draw; 2 to 10 give that many equally weighted
        // outcomes.
        DevPanel.AddStepper(Section, "outcomes (1 = yes/no)", () => Current.Outcomes, v => Current.Outcomes = (int)Math.Clamp(v, 1, 10));
        DevPanel.AddStepper(Section, "yes/no chance %", () => Current.ChancePercent, v => Current.ChancePercent = Math.Clamp(v, 0, 100), 5, "0");
        DevPanel.AddStepper(Section, "N rolls", () => Current.Rolls, v => Current.Rolls = (int)Math.Clamp(v, 1, 10_000), 10, "0");
        DevPanel.AddButton(Section, "roll N times", () => Roll());
        DevPanel.AddReadout(Section, "last rolls", () => Current.LastRolls);
        DevPanel.AddReadout(Section, "history", () => History(RollKey));
    }

    private static string RollKey => RollKeys[Math.Clamp(Current.RollKeyIndex, 0, RollKeys.Length - 1)];

    /// <summary>Adds one booster of the selected kind to the inventory (the video and permanent kinds start at once).</summary>
    internal static void Grant()
    {
        // SelectedKind returns a kind only when TryGetInstance found the controller, so Instance
        // is reached only after that check.
        if (SelectedKind() is { } kind) BoosterController.Instance.AddToInventory(kind.id, 1);
    }

    /// <summary>Uses one owned booster of the selected kind, the way the boosters window does.</summary>
    internal static void Activate()
    {
        if (SelectedKind() is not { } kind) return;
        var boosters = BoosterController.Instance;
        // The inventory is asked first, and the booster becomes active only on a result of 0 or
        // more; a negative result ends the action.
        if (boosters.UseFromInventory(kind.id) >= 0) boosters.AddToActive(new BoosterEntity(kind.id), true);
    }

    /// <summary>Rolls the selected key N times: a yes/no draw at the set chance, or a draw over equal weights.</summary>
    internal static void Roll()
    {
        var s = Current;
        var random = DependentRandomHelper.Instance;
        int outcomes = Math.Max(1, s.Outcomes);
        // The yes/no draw needs two counters, hits at 0 and misses at 1, although Outcomes is 1;
        // otherwise there is one counter per outcome.
        var counts = new int[outcomes == 1 ? 2 : outcomes];
        for (int i = 0; i < s.Rolls; i++)
        {
            // The chance is set in percent and the draw takes a fraction, so 10 becomes 0.1.
            if (outcomes == 1) counts[random.Roll(RollKey, s.ChancePercent * 0.01f) ? 0 : 1]++;
            else counts[random.Roll(RollKey, Enumerable.Repeat(1f, outcomes).ToArray())]++;
        }

        s.LastRolls = outcomes == 1
            ? string.Create(CultureInfo.InvariantCulture, $"{counts[0]} hits, {counts[1]} misses")
            : string.Join(" ", counts.Select((c, i) => string.Create(CultureInfo.InvariantCulture, $"#{i}:{c}")));
    }

    private static IReadOnlyList<BoosterParams> Kinds() =>
        BoosterController.TryGetInstance(out var b) && b.boosterParamsList?.boosters is { } list ? list : [];

    private static BoosterParams? SelectedKind()
    {
        var kinds = Kinds();
        // Clamps again on reading, because the list can be shorter now than when the index was
        // set.
        return kinds.Count == 0 ? null : kinds[Math.Clamp(Current.KindIndex, 0, kinds.Count - 1)];
    }

    private static string Describe(BoosterParams k)
    {
        var kinds = Kinds();
        // The first two roles come from the position in the list, not from collectType: entry 0 is
        // permanent and entry 1 is video. Indexing entry 0 relies on the caller's kind having come
        // from a non-empty list.
        string role = ReferenceEquals(k, kinds[0]) ? "permanent" : kinds.Count > 1 && ReferenceEquals(k, kinds[1]) ? "video" : k.collectType.ToString();
        // A negative time marks a booster that does not run out.
        string time = k.time < 0 ? "∞" : Seconds(k.time);
        return string.Create(CultureInfo.InvariantCulture, $"{k.id} x{k.value} {time} ({role})");
    }

    private static string Inventory(BoosterController b) =>
        b.boosterInventory.Count == 0 ? "empty" : string.Join(", ", b.boosterInventory.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.paramId}×{e.count}")));

    /// <summary>
    /// Joins three separate sources: the list of addition boosters, the video booster and the
    /// permanent one. The last two are read only after their Has flags are true.
    /// </summary>
    private static string Active(BoosterController b)
    {
        var text = new StringBuilder();
        foreach (var e in b.additionBoosters)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{e.paramId} x{e.boosterParams?.value ?? 0}: {Seconds(e.timer)}"));
        if (b.HasVideoAdBooster) text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"video x{b.videoAdBooster!.boosterParams?.value ?? 0}: {Seconds(b.videoAdBooster.timer)}"));
        if (b.HasInfiniteHardBooster) text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"permanent x{b.infiniteHardBooster!.boosterParams?.value ?? 0}: ∞"));
        return text.Length == 0 ? "none" : text.ToString().TrimEnd();
    }

    private static string History(string key) =>
        DataStorage.TryGetInstance(out var data) && data.RollHistoryContainer.HistoryStorage.TryGetValue(key, out var h) && h is not null
            ? "[" + string.Join(", ", h.Select(c => c.ToString(CultureInfo.InvariantCulture))) + "]"
            : "none";

    private static string Seconds(double s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Readouts can be drawn before the controller exists or is initialized; the dash stands in
    /// until then.
    /// </summary>
    private static string With(Func<BoosterController, string> read) =>
        BoosterController.TryGetInstance(out var b) && b.IsInitialized ? read(b) : "-";

    internal sealed class Settings
    {
        /// <summary>
        /// Starts at the first timed addition booster, past the permanent and video entries at 0
        /// and 1.
        /// </summary>
        public int KindIndex = 2;
        public int RollKeyIndex;
        public int Outcomes = 4;
        public float ChancePercent = 10;
        public int Rolls = 100;
        public string LastRolls = "-";
    }
}
