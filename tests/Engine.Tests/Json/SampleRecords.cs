/*
 * Defines the record types that the JSON tests write, read and populate, each shaped to exercise
 * one rule of the serializer. Attributes decide which members take part, and constructors decide
 * how an object is built on loading. Tests compare exact texts and member order, so renaming,
 * reordering or retyping a member changes expected results.
 */
using Farmline.Engine.Events;
using Farmline.Engine.Json;
using Newtonsoft.Json;

namespace Farmline.Engine.Tests.Json;

public enum Mood
{
    Calm = 0,
    /// <summary>
    /// The gap after 0 makes the numeric value 3 differ from the position 1, so the tests can tell
    /// which one is written.
    /// </summary>
    Busy = 3,
}

public sealed class Worker
{
    public float loadTime;
    public float workerSpeed;
    public double loadCapacity;
}

/// <summary>A record in the shape saved game records take: public fields, a few marked members.</summary>
public sealed class Farmstead
{
    public DateTime? FirstStart;
    public DateTime? LastPause;
    public int Index;
    public double Gold;
    public Mood Mood;
    public Worker worker = new();
    public Dictionary<int, Worker> byFarm = [];
    public List<int> rolls = [];
    public HashSet<int> passed = [];
    [NotSaved] public bool active;
    [JsonIgnore] public int ignoredByAttribute;
    public int Plain { get; set; }
    /// <summary>
    /// Private, so only the mark brings it into the saved text, under its own name _secret. Tests
    /// reach it through Secret.
    /// </summary>
    [SaveField] private string _secret = "hidden";
    /// <summary>
    /// Private and unmarked, the counterpart to _secret: it must not appear in the text.
    /// </summary>
    private int _notMarked = 5;
    [SaveField] public int Marked { get; set; }
    /// <summary>
    /// A non-zero start value shows whether a member missing from the text keeps its initializer.
    /// </summary>
    public float sfx = 0.5f;

    public ChangeEvent<int> OnIndexChange = new();
    public Action? callback;

    public event Action? Changed;

    public string Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int NotMarked => _notMarked;

    public void RaiseChanged() => Changed?.Invoke();
}

/// <summary>Two constructors: one for a fresh record, one marked for loading with oddly cased names.</summary>
public sealed class Plot
{
    public int locationIndex;
    public int locationLevel;
    public DateTime lastExitTime;
    public double idleCash;
    public double lateField;
    /// <summary>
    /// Set only by the marked constructor, so it tells the tests which constructor ran.
    /// </summary>
    [NotSaved] public bool builtByLoader;

    public Plot(int locationId)
    {
        locationIndex = locationId;
        lastExitTime = DateTime.MinValue;
    }

    /// <summary>
    /// Parameter names match the fields only when case is ignored: LOCATIONINDEX takes its value
    /// from locationIndex.
    /// </summary>
    [LoadingConstructor]
    private Plot(int LOCATIONINDEX, int LocationLevel, DateTime lastexittime, double idleCash)
    {
        locationIndex = LOCATIONINDEX;
        locationLevel = LocationLevel;
        lastExitTime = lastexittime;
        this.idleCash = idleCash;
        builtByLoader = true;
    }
}

public sealed class Multipliers
{
    /// <summary>
    /// When the value is not finite, 1 is used in place of the usual 0.
    /// </summary>
    [SafeDefault(1)] public float price = 1;
    public double plain;
    public List<double> history = [];
}

public sealed class WithCallbacks : ISerializationCallbacks
{
    [NotSaved] public long ticks;
    public string _ticksText = "";
    [NotSaved] public int afterCalls;

    /// <summary>
    /// Has to run before the fields are written, because _ticksText is the only member that reaches
    /// the text.
    /// </summary>
    public void OnBeforeSerialize() => _ticksText = ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnAfterDeserialize()
    {
        // Empty text is what a record without the member keeps from its initializer; long.Parse
        // would throw on it, so it is read as 0.
        ticks = _ticksText.Length == 0 ? 0 : long.Parse(_ticksText, System.Globalization.CultureInfo.InvariantCulture);
        afterCalls++;
    }
}

public sealed class ShopContent
{
    [ContentOptional] public string title = "";
    public List<ShopEntry> entries = [];
}

public sealed class ShopEntry
{
    public int id;
    [ContentOptional] public double price;
}

/// <summary>One constructor, used for loading without a mark; two members it does not take.</summary>
public sealed class Building
{
    public int level;
    public Worker workerModel;
    public double totalIncome;
    public double prestigeMultiplier;

    public Building(int level, Worker workerModel)
    {
        this.level = level;
        this.workerModel = workerModel;
        // Overwritten on loading when the text holds totalIncome, since remaining members are set
        // after construction.
        totalIncome = 0;
    }
}

/// <summary>Several constructors and none marked: loading it is a mistake the reader must name.</summary>
public sealed class Ambiguous
{
    public int a;

    public Ambiguous(int a) => this.a = a;

    public Ambiguous(string text) => a = text.Length;
}
