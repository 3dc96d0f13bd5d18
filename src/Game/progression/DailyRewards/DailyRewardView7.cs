namespace Game.Views;

/// <summary>The 7-day daily-reward window.</summary>
public class DailyRewardView7 : DailyRewardViewBase<DailyRewardView7>;
