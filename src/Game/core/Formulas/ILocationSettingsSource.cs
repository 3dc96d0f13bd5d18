namespace Game.Core;

/// <summary>What holds the loaded location's two settings records (the location controller).</summary>
public interface ILocationSettingsSource
{
    FarmLocationSettings Settings { get; }
    HardSettings HardSettings { get; }
}
