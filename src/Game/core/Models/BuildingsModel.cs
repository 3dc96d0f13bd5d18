using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The state of one production building: a farm, the barn or the station.</summary>
public class BuildingsModel
{
    public int level;

    /// <summary>Animals of a farm, workers of the barn or the station.</summary>
    public int workerCount;

    /// <summary>Hard currency granted by the last level bonus reached.</summary>
    public int lastBonusHard;

    /// <summary>Index in the level-bonus list of the next bonus to reach.</summary>
    public int nextBonusIndex;

    public WorkerModel workerModel;
    public SkillMultipliers skillMultipliers;

    /// <summary>Gold per second: load capacity × worker count / work-cycle time.</summary>
    public double totalIncome;

    /// <summary>The location's prestige income multiplier, set on the building by the location.</summary>
    [SafeDefault(1)] public double prestigeMultiplier;

    [LoadingConstructor]
    public BuildingsModel(int level, int workerCount, int lastBonusHard, int nextBonusIndex, WorkerModel? workerModel, SkillMultipliers? skillMultipliers)
    {
        this.level = level;
        this.workerCount = workerCount;
        this.lastBonusHard = lastBonusHard;
        this.nextBonusIndex = nextBonusIndex;
        this.workerModel = workerModel ?? new WorkerModel(0, 0, 0);
        this.skillMultipliers = skillMultipliers ?? SkillMultipliers.None();
        totalIncome = 0;
    }
}

/// <summary>What one worker or animal of a building does per cycle.</summary>
public class WorkerModel
{
    /// <summary>Seconds of one work cycle or one loading.</summary>
    public float loadTime;

    public float workerSpeed;

    /// <summary>Gold carried or produced per cycle.</summary>
    public double loadCapacity;

    [LoadingConstructor]
    public WorkerModel(float loadTime, float workerSpeed, double loadCapacity)
    {
        this.loadTime = loadTime;
        this.workerSpeed = workerSpeed;
        this.loadCapacity = loadCapacity;
    }
}

/// <summary>The manager skill multipliers in force on a building; 1 means no skill.</summary>
public class SkillMultipliers
{
    [SafeDefault(1)] public float price;
    [SafeDefault(1)] public float speed;
    [SafeDefault(1)] public float time;
    [SafeDefault(1)] public float capacity;

    [LoadingConstructor]
    public SkillMultipliers(float price, float speed, float time, float capacity)
    {
        this.price = price;
        this.speed = speed;
        this.time = time;
        this.capacity = capacity;
    }

    public static SkillMultipliers None() => new(1, 1, 1, 1);
}
