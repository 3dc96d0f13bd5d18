using Farmline.Engine.Core;
using Farmline.Engine.Json;

namespace Farmline.Engine.Localization;

/// <summary>
/// The current engine's <see cref="LocalizationService"/>, loaded from the engine's content folder on
/// first use. Each engine (each run, each test) gets its own, so a language chosen in one run never
/// leaks into the next.
/// </summary>
public static class Localization
{
    private sealed class Holder
    {
        public LocalizationService? Service;
    }

    private static readonly EngineLocal<Holder> Local = new(() => new Holder());

    public static LocalizationService Service
    {
        get
        {
            var holder = Local.Value;
            return holder.Service ??= LocalizationService.LoadFrom(JsonContent.ContentDirectory);
        }
    }

    /// <summary>Replaces the current engine's service (tests and tools with tables of their own).</summary>
    public static void Install(LocalizationService service) => Local.Value.Service = service;

    public static string Translate(string? term) => Service.Translate(term);

    public static string Translate(string? term, params object?[] args) => Service.Translate(term, args);

    public static string CurrentLanguage
    {
        get => Service.CurrentLanguage;
        set => Service.CurrentLanguage = value;
    }

    public static event Action? LanguageChanged
    {
        add => Service.LanguageChanged += value;
        remove => Service.LanguageChanged -= value;
    }

    public static IReadOnlyList<string> KnownLanguages => Service.KnownLanguages;

    public static bool HasLanguage(string? name) => Service.HasLanguage(name);

    public static string DeviceLanguage => Service.DeviceLanguage;

    public static string AllCharacters() => Service.AllCharacters();
}
