using Farmline.Engine.Core;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// The four analytics services as the game calls them. On the desktop none of them has a network side:
/// every call becomes a record in the sink the host provides (a JSON-lines file under the state folder),
/// or in memory when no host provided one.
/// </summary>
public sealed class AnalyticsServices
{
    /// <summary>Set by the host before the game starts; without it records stay in <see cref="Memory"/>.</summary>
    public static readonly OptionalService<IAnalyticsSink> Sink = new();

    private static readonly EngineLocal<MemoryAnalyticsSink> MemorySink = new(() => new MemoryAnalyticsSink());

    private bool _socialInitialized;

    /// <summary>The in-memory records of the current engine, used when no sink was provided.</summary>
    public static MemoryAnalyticsSink Memory => MemorySink.Value;

    public bool IsSocialInitialized => _socialInitialized;

    public void UserEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Write(AnalyticsServiceKind.User, "event", name, parameters);

    public void SetUserProperty(string name, long value) =>
        Write(AnalyticsServiceKind.User, "property", name, new Dictionary<string, object> { ["set"] = value });

    public void IncrementUserProperty(string name, long by) =>
        Write(AnalyticsServiceKind.User, "property", name, new Dictionary<string, object> { ["increment"] = by });

    public void StartSession(string appVersion) =>
        Write(AnalyticsServiceKind.User, "session", "start", new Dictionary<string, object> { ["version"] = appVersion });

    public void EndSession() => Write(AnalyticsServiceKind.User, "session", "end", Empty);

    public void EventsEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Write(AnalyticsServiceKind.Events, "event", name, parameters);

    /// <summary>An error report: the condition that failed and the details that help find why.</summary>
    public void ErrorReport(string condition, string details) =>
        Write(AnalyticsServiceKind.Events, "error", condition, new Dictionary<string, object> { ["details"] = details });

    public void AttributionEvent(string token) => Write(AnalyticsServiceKind.Attribution, "event", token, Empty);

    /// <summary>Initialises the social service; the completion step runs at once with the outcome.</summary>
    public void InitSocial(Action onInitialized)
    {
        _socialInitialized = true;
        Write(AnalyticsServiceKind.Social, "init", "sdk", Empty);
        onInitialized();
    }

    public void ActivateSocialApp() => Write(AnalyticsServiceKind.Social, "activate", "app", Empty);

    public void SocialAppEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Write(AnalyticsServiceKind.Social, "event", name, parameters);

    private static readonly Dictionary<string, object> Empty = [];

    private static void Write(AnalyticsServiceKind service, string kind, string name, IReadOnlyDictionary<string, object> parameters)
    {
        var record = new AnalyticsRecord(GameEngine.Current.Clock.UtcNow, service, kind, name, new Dictionary<string, object>(parameters));
        (Sink.Value ?? Memory).Write(record);
        AnalyticsDevTools.Note(record);
    }
}
