using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Json;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Core;

/// <summary>The localization term of one kind of notification's text.</summary>
public class LocalNotificationTerm
{
    public LocalNotificationsId LocalNotificationsId;
    public string Term = "";
}

/// <summary>
/// The notifications' texts as localization terms, read from <see cref="FileName"/> in the content folder:
/// one title for all, one text per kind. A missing or broken file is logged and leaves every text empty.
/// </summary>
public class LocalNotificationsLocalizationModel
{
    public const string FileName = "local_notifications.json";

    private static readonly EngineLocal<Slot> CurrentSlot = new(() => new Slot());

    [SaveField] private string _titleTerm = "";
    [SaveField] private LocalNotificationTerm[] _localNotificationTerms = [];

    public LocalNotificationsLocalizationModel() { }

    public LocalNotificationsLocalizationModel(string titleTerm, params LocalNotificationTerm[] terms)
    {
        _titleTerm = titleTerm;
        _localNotificationTerms = terms;
    }

    public string TitleTerm => _titleTerm;
    public IReadOnlyList<LocalNotificationTerm> Terms => _localNotificationTerms;

    public static LocalNotificationsLocalizationModel Current
    {
        get
        {
            var slot = CurrentSlot.Value;
            return slot.Model ??= Load(GameContent.DefaultDirectory(GameEngine.Current));
        }
    }

    public static void SetCurrent(LocalNotificationsLocalizationModel model) => CurrentSlot.Value.Model = model;

    public static LocalNotificationsLocalizationModel Load(string directory)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            Log.Error($"Broken content: {FileName}: the file does not exist; notifications have empty texts");
            return new LocalNotificationsLocalizationModel();
        }

        try
        {
            var model = JsonRecords.Deserialize<LocalNotificationsLocalizationModel>(File.ReadAllText(path));
            model._localNotificationTerms = model._localNotificationTerms?.Where(t => t is not null).ToArray() ?? [];
            model._titleTerm ??= "";
            return model;
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Broken content: {FileName}: {ex.Message}; notifications have empty texts");
            return new LocalNotificationsLocalizationModel();
        }
    }

    public string GetLocalizedTitle() => L.Translate(_titleTerm);

    /// <summary>The text of the first entry of that kind; empty when the content has none.</summary>
    public string GetLocalizedNotification(LocalNotificationsId id)
    {
        foreach (var entry in _localNotificationTerms)
        {
            if (entry.LocalNotificationsId == id) return L.Translate(entry.Term);
        }

        return "";
    }

    private sealed class Slot
    {
        public LocalNotificationsLocalizationModel? Model;
    }
}
