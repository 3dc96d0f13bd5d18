namespace Game.Views;

/// <summary>The 30-day daily-reward window.</summary>
public class DailyRewardView30 : DailyRewardViewBase<DailyRewardView30>;
