namespace Game.UI;

/// <summary>The text toasts: why an action was refused.</summary>
public enum NoticeId
{
    NoMoney = 1,
    ComingSoon = 2,
    NoVideoAvailable = 3,
    MaxLevel = 4,
    YouGet = 5,
    NoEvent = 6,

    /// <summary>The saved game could not be written; the previous one is kept.</summary>
    SaveFailed = 7,

    /// <summary>The saved game comes from a newer version of the game; this run leaves it alone and saves nothing.</summary>
    SaveFromNewerVersion = 8,
}
