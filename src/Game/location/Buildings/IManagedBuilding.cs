namespace Game.Location.Controllers;

/// <summary>What a manager slot does to the building it serves: automate its workers and set its skill multipliers.</summary>
public interface IManagedBuilding
{
    void WorkerManagerChange(bool haveManager);

    void SetPriceBonus(float value);

    void SetSpeedBonus(float value);

    void SetTimeBonus(float value);

    void SetCapacityBonus(float value);

    void ResetAllBonuses();
}
