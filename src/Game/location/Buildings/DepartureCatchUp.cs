using Farmline.Engine.Core;

namespace Game.Location.Controllers;

/// <summary>
/// The start queues of the barn and the station release a worker on the first fixed step at which enough
/// time has passed since the last departure. In a long frame a worker can join an empty queue at a moment
/// that lies behind the frame's fixed steps, which have already run: this works out the fixed step that
/// would have let it go, so the frame's rest is not lost at every trip.
/// </summary>
internal static class DepartureCatchUp
{
    /// <summary>
    /// The fixed step (in ticks) at which a worker queued now, alone, would have left, given the seconds since the
    /// last departure as of the last fixed step and the seconds it must wait; null when that step is still to come.
    /// </summary>
    public static long? DueTicks(float sinceLastStart, float delay, float maxSinceLastStart)
    {
        var time = GameEngine.Current.Time;
        if (time.InFixedStep || time.BehindTicks <= 0) return null;
        long step = time.StepTicks;
        long last = time.FixedTicks;
        long joined = time.EventTicks;
        long first = joined - (((joined % step) + step) % step) + step;
        if (first > last) return null;

        // The count the fixed steps kept, followed from the first step after the worker joined.
        float since = sinceLastStart < maxSinceLastStart ? sinceLastStart - (float)TimeState.ToSeconds(last - first) : maxSinceLastStart;
        float stepSeconds = (float)TimeState.ToSeconds(step);
        for (long at = first; at <= last; at += step)
        {
            if (since >= delay) return at;
            since = Math.Min(since + stepSeconds, maxSinceLastStart);
        }

        return null;
    }

    /// <summary>Seconds from a departure at <paramref name="dueTicks"/> to the last fixed step, as the queue's count.</summary>
    public static float SinceDeparture(long dueTicks, float maxSinceLastStart) =>
        Math.Min((float)TimeState.ToSeconds(GameEngine.Current.Time.FixedTicks - dueTicks), maxSinceLastStart);
}
