using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Game.Infrastructure;
using Game.Models;

namespace Game.Core;

/// <summary>One outside analytics service: custom events with named parameters.</summary>
public interface IAnalyticsService
{
    void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The attribution service: events by token.</summary>
public interface IAttributionService
{
    void TrackEvent(string token);
}

/// <summary>Stands in for a service the desktop build has none of: the event goes to the log.</summary>
public sealed class LoggingAnalyticsService(string name) : IAnalyticsService, IAttributionService
{
    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{name} event {eventName} {string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}"))}"));

    public void TrackEvent(string token) => Log.Info($"{name} attribution event {token}");
}

/// <summary>Reports progress and actions to the analytics services. One shared instance per engine.</summary>
public class AnalyticsManager : IInitializable
{
    public const string WindowsEvent = "Windows";
    public const string DailyBonusEvent = "DailyBonus";
    public const string CrowEvent = "Crow";
    public const string RateUsEvent = "RateUs";
    public const string TutorialEvent = "Tutorial";

    /// <summary>Attribution tokens of the two tutorial milestones.</summary>
    public static readonly IReadOnlyDictionary<int, string> TutorialAttributionTokens = new Dictionary<int, string>
    {
        [306] = "tutorial_306",
        [600] = "tutorial_600",
    };

    private static readonly EngineLocal<AnalyticsManager> _instance = new(() => new AnalyticsManager());

    private PassedTutorialInfo? _listening;

    public static AnalyticsManager Instance => _instance.Value;

    /// <summary>The two analytics services every custom event goes to.</summary>
    public IAnalyticsService[] Services { get; set; } = [new LoggingAnalyticsService("Analytics A"), new LoggingAnalyticsService("Analytics B")];

    public IAttributionService Attribution { get; set; } = new LoggingAnalyticsService("Attribution");

    /// <summary>From here on, every tutorial step passed is reported.</summary>
    public virtual IPromise Initialize()
    {
        ListenToTutorial();
        return Promise.Resolved();
    }

    /// <summary>Follows the game state's current tutorial record (a saved game read again replaces it).</summary>
    public void ListenToTutorial()
    {
        var info = DataStorage.Instance.PassedTutorialInfo;
        if (ReferenceEquals(info, _listening)) return;
        if (_listening is not null) _listening.OnStepPassed -= EventStepTutorial;
        _listening = info;
        info.OnStepPassed += EventStepTutorial;
    }

    public void OpenWindow(string window, string place) => Send(WindowsEvent, window, place);

    public void EventCollect7Day(int numDay) => Send(DailyBonusEvent, "7DayCollected", numDay);

    public void EventCollect30Day(int numDay) => Send(DailyBonusEvent, "30DayCollected", numDay);

    public void EventCrowOut() => Send(CrowEvent, "Out", 1);

    public void EventCrowCatch() => Send(CrowEvent, "Catch", 1);

    public void EventRateUsOpen() => Send(RateUsEvent, "Open", 1);

    public void EventRateUsRate(int rate) => Send(RateUsEvent, "Rate", rate);

    public void EventRateUsClose() => Send(RateUsEvent, "Close", 1);

    public void EventStepTutorial(int step)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"EventStepTutorial {step}"));
        Send(TutorialEvent, "Step", step);
        if (TutorialAttributionTokens.TryGetValue(step, out string? token)) Attribution.TrackEvent(token);
    }

    private void Send(string eventName, string parameter, object value)
    {
        KeyValuePair<string, object>[] parameters = [new(parameter, value)];
        foreach (var service in Services)
        {
            try
            {
                service.SendEvent(eventName, parameters);
            }
            catch (Exception ex)
            {
                // An outside service failing must never stop the game.
                Log.Error($"Analytics event {eventName} failed: {ex.Message}");
            }
        }
    }
}
