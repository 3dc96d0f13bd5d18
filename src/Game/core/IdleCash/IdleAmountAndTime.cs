namespace Game.Core;

/// <summary>
/// What the welcome-back window offers: the gold one location earned while the player was away and how
/// long that was. A second return while the window is open adds to the same payload.
/// </summary>
public class IdleAmountAndTime
{
    public IdleAmountAndTime(int locationId, double idleAmount, TimeSpan idleTimeSpan, TimeSpan unclampedIdleTimeSpan)
    {
        LocationId = locationId;
        IdleAmount = idleAmount;
        IdleTimeSpan = idleTimeSpan;
        UnclampedIdleTimeSpan = unclampedIdleTimeSpan;
    }

    /// <summary>The location whose gold is offered; a negative id pays without touching any location's record.</summary>
    public int LocationId { get; set; }

    /// <summary>The gold offered, before the window's doubling.</summary>
    public double IdleAmount { get; set; }

    /// <summary>The time away shown, capped at the offline limit.</summary>
    public TimeSpan IdleTimeSpan { get; set; }

    /// <summary>The real time away; longer than <see cref="IdleTimeSpan"/> when the limit was reached.</summary>
    public TimeSpan UnclampedIdleTimeSpan { get; set; }
}
