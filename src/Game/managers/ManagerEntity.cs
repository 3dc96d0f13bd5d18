using Farmline.Engine.Events;
using Game.Infrastructure;

namespace Game.Location.Managers;

// Minimal version to be completed with the managers.

/// <summary>One hired manager.</summary>
public class ManagerEntity
{
    /// <summary>The number of the farm the manager serves.</summary>
    public int BuildingIndex;

    /// <summary>The manager is assigned to a building.</summary>
    public bool IsActive;

    public FloatEvent OnSkillCooldownUpdate = new();
    public FloatEvent OnSkillActiveUpdate = new();
}

/// <summary>A manager that was just hired.</summary>
public class ManagerEntityEvent : ChangeEvent<ManagerEntity>;
