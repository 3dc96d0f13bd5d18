/*
 * Lists recent analytics records and the soonest pending notifications in the developer panel.
 * Note feeds a per-engine Recent, and Register hands the panel callbacks that read it and the
 * notification service. Register must run first: it creates the Recent, and Note drops records
 * until one exists.
 */
using System.Globalization;
using System.Text;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>Developer-panel entries for the analytics records and the scheduled local notifications.</summary>
public static class AnalyticsDevTools
{
    public const string Section = "Analytics";
    /// <summary>
    /// Limits both lists, the records and the notifications.
    /// </summary>
    public const int ShownRecords = 8;

    private static readonly EngineLocal<Recent> Last = new(() => new Recent());

    public static void Register()
    {
        // Clears the earlier entries so that registering again does not double them; the collected
        // records stay, since they live in Last.
        DevPanel.RemoveSection(Section);
        var recent = Last.Value;
        DevPanel.AddReadout(Section, "records", () => recent.Count.ToString(CultureInfo.InvariantCulture));
        DevPanel.AddTextBlock(Section, "latest records", recent.Text);
        DevPanel.AddReadout(Section, "notifications pending", () => LocalNotificationsManager.Service.Pending.Count.ToString(CultureInfo.InvariantCulture));
        DevPanel.AddTextBlock(Section, "next notifications", NextNotifications);
        DevPanel.AddButton(Section, "send test event", () => AnalyticsManager.Instance.OpenWindow("DevPanel"));
    }

    /// <summary>Called for every record written, so the panel can list the latest ones whatever the sink.</summary>
    internal static void Note(AnalyticsRecord record)
    {
        // Checks HasValue because reading Value would create the store.
        if (Last.HasValue) Last.Value.Add(record);
    }

    private static string NextNotifications()
    {
        var sb = new StringBuilder();
        foreach (var n in LocalNotificationsManager.Service.Pending.OrderBy(n => n.Time).Take(ShownRecords))
        {
            // An id without a known kind is still listed, with "?" in its place.
            string kind = LocalNotificationsManager.ScheduledKinds.TryGetValue(n.Id, out var k) ? k.ToString() : "?";
            sb.Append(CultureInfo.InvariantCulture, $"#{n.Id} {kind} {n.Time:MM-dd HH:mm}\n");
        }

        return sb.Length == 0 ? "none (scheduled when the game goes to the background)" : sb.ToString().TrimEnd();
    }

    private sealed class Recent
    {
        private readonly Queue<string> _lines = new();

        /// <summary>
        /// Counts every record added, not the lines kept: after 10 records it is 10 while 8 lines
        /// remain.
        /// </summary>
        public int Count { get; private set; }

        public void Add(AnalyticsRecord record)
        {
            Count++;
            _lines.Enqueue($"{record.ServiceName} {record.Kind} {record.Name}");
            while (_lines.Count > ShownRecords) _lines.Dequeue();
        }

        /// <summary>
        /// The queue holds the oldest first, so it is reversed to put the newest on top.
        /// </summary>
        public string Text() => _lines.Count == 0 ? "none yet" : string.Join("\n", _lines.Reverse());
    }
}
