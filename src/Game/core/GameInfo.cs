namespace Game.Core;

/// <summary>Names shared by the shell and the hosts.</summary>
public static class GameInfo
{
    public const string Title = "Farmline";

    /// <summary>How the game's own files start ("farmline-20260101-120000.log").</summary>
    public const string FileStem = "farmline";
    public const string StartSceneName = "Start";
    public const string UiSceneName = "UI";
    public const int LocationCount = 10;

    public static string LocationSceneName(int id) => $"Farm_{id}";
}
