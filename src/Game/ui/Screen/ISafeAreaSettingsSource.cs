using Game.Infrastructure;

namespace Game.UI;

/// <summary>The game-wide safe-area settings, held by the application shell above the interface.</summary>
public interface ISafeAreaSettingsSource
{
    /// <summary>The running game's settings, or null when there is no game running.</summary>
    SafeAreaRuntimeSettings? Find();

    /// <summary>The source the start-up wiring provides.</summary>
    public static readonly Provided<ISafeAreaSettingsSource> Current = new();
}
