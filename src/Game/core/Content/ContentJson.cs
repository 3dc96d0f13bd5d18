using Farmline.Engine.Json;

namespace Game.Core;

/// <summary>
/// The game's side of the engine's strict content reader (<see cref="JsonContent"/>): the same rules, with
/// problems reported as a <see cref="ContentException"/> that names the file and the JSON path.
/// </summary>
public static class ContentJson
{
    /// <summary>Reads a record; <paramref name="source"/> names the file in error messages.</summary>
    public static T Read<T>(string json, string source) => Translate(source, () => JsonContent.Read<T>(source, json));

    public static T ReadFile<T>(string path, string source) => Translate(source, () => JsonContent.ReadFile<T>(path, source));

    public static string Write(object record, bool prettyPrint) => JsonContent.Write(record, prettyPrint);

    private static T Translate<T>(string source, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (ContentLoadException ex)
        {
            string problem = ex.Problem == "the document is null" ? "the file holds no record" : Tidy(ex.Problem);
            throw new ContentException(source, ex.JsonPath ?? "", problem, ex);
        }
    }

    // Newtonsoft already appends "Path 'x', line 3, position 7."; keep the message as one readable line.
    private static string Tidy(string message) => message.Replace("\r", "").Replace('\n', ' ').Trim();
}

/// <summary>One thing wrong with the content: the file, where in it (a JSON path) and what is wrong.</summary>
public sealed record ContentProblem(string File, string Path, string Problem)
{
    public override string ToString() =>
        string.IsNullOrEmpty(Path) ? $"{File}: {Problem}" : $"{File} at '{Path}': {Problem}";
}

/// <summary>Content that the game refuses to start with; the message lists every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string problem, Exception? inner = null)
        : this([new ContentProblem(file, path, problem)], inner) { }

    public ContentException(IReadOnlyList<ContentProblem> problems, Exception? inner = null)
        : base(Describe(problems), inner)
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count == 1
        ? "Broken content: " + problems[0]
        : $"Broken content ({problems.Count} problems):" + string.Concat(problems.Select(p => "\n  " + p));
}
