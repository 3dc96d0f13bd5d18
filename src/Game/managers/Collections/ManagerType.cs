namespace Game.Models.Managers;

/// <summary>Which skill multiplier of a building a manager's skill sets.</summary>
public enum ManagerType
{
    Price = 0,
    Speed = 1,
    Time = 2,
    Capacity = 3,
}
