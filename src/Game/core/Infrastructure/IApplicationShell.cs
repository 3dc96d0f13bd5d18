using Farmline.Engine.Promises;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// What the rules, the windows and the world map need from the application shell, which starts the game
/// and sits above them all.
/// </summary>
public interface IApplicationShell
{
    /// <summary>This run made a new player.</summary>
    bool IsFirstStart { get; }

    /// <summary>Start-up has ended.</summary>
    bool IsInitialized { get; }

    /// <summary>Between the start of a switch to another location and its end.</summary>
    bool IsLocationSwitchInProgress { get; }

    void OnLocationChangeStart();

    void OnLocationChangeFailed();

    void OnLocationInitEndFromMap();

    /// <summary>Set when a prestige contract reloads a location; the reloaded location applies it once.</summary>
    bool UpgradePrestigeOnLoad { get; set; }

    /// <summary>The steps that show the due daily-reward windows one after the other; empty while none are due.</summary>
    List<Func<IPromise>> CheckDailyBonus();
}

/// <summary>Finds the shell; the start-up wiring provides it.</summary>
public interface IApplicationShellLocator
{
    /// <summary>The running shell, if there is one; never creates one.</summary>
    bool TryGet(out IApplicationShell shell);

    /// <summary>The shell, created when none exists yet.</summary>
    IApplicationShell Get();
}

/// <summary>Where lower layers reach the application shell.</summary>
public static class ApplicationShell
{
    public static readonly Provided<IApplicationShellLocator> Locator = new();

    public static bool TryGet(out IApplicationShell shell)
    {
        if (Locator.Value is { } locator) return locator.TryGet(out shell);
        shell = null!;
        return false;
    }

    /// <summary>The shell; throws when the game was started without one.</summary>
    public static IApplicationShell Get() =>
        (Locator.Value ?? throw new InvalidOperationException("No application shell was provided at start-up")).Get();
}
