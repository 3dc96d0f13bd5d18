using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>A notification waiting for its time (local time).</summary>
public sealed record ScheduledNotification(int Id, DateTime Time, string Title, string Text);

/// <summary>Shows one notification to the player outside the game (the desktop's notification service).</summary>
public interface INotificationPresenter
{
    void Show(string title, string text);
}

/// <summary>
/// The platform's local notifications as the game uses them: initialise, schedule with a time, title, text and
/// id, cancel one or all. On the desktop the pending notifications are kept here; while the game is in the
/// background the host's background ticks show every one whose time has come through the provided
/// <see cref="Presenter"/> (without one, only the log line), so nothing is shown while the game is played.
/// </summary>
public sealed class LocalNotificationService
{
    /// <summary>Set by the desktop host; the headless harness and the tests only log.</summary>
    public static readonly OptionalService<INotificationPresenter> Presenter = new();

    private readonly List<ScheduledNotification> _pending = [];
    private GameEngine? _engine;

    public bool IsInitialized => _engine is not null;

    /// <summary>The notifications still to come, in scheduling order.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    /// <summary>Starts watching the background ticks of the current engine; again does nothing.</summary>
    public void Initialize()
    {
        if (_engine is not null) return;
        _engine = GameEngine.Current;
        _engine.BackgroundTick += ShowDue;
    }

    public void Schedule(ScheduledNotification notification) => _pending.Add(notification);

    /// <summary>Forgets the pending notification with that id; false when none was pending.</summary>
    public bool Cancel(int id) => _pending.RemoveAll(n => n.Id == id) > 0;

    public void CancelAll() => _pending.Clear();

    /// <summary>Shows and forgets every pending notification whose time is not after the clock's local now.</summary>
    public void ShowDue()
    {
        if (_pending.Count == 0) return;
        var now = GameEngine.Current.Clock.Now;
        for (int i = 0; i < _pending.Count;)
        {
            var n = _pending[i];
            if (n.Time > now)
            {
                i++;
                continue;
            }

            _pending.RemoveAt(i);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Local notification shown : {n.Id} {n.Time:yyyy-MM-dd HH:mm:ss} '{n.Title}' '{n.Text}'"));
            Presenter.Value?.Show(n.Title, n.Text);
        }
    }
}
