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
}
