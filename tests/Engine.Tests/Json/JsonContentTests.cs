/*
 * Tests loading JSON files into ShopContent: a good file found through the engine's content
 * folder, and bad ones, for which the exception has to name the file and, where it applies, the
 * place in the JSON. Each test case writes into its own temporary directory, which Dispose
 * deletes.
 */
using Farmline.Engine.Hosting;
using Farmline.Engine.Json;

namespace Farmline.Engine.Tests.Json;

public sealed class JsonContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Content_loads_from_the_engine_content_folder()
    {
        // The leading comment line must be accepted, and the second entry's missing price comes
        // out as 0.
        Write("shop.json", "// prices in gold\n{\"title\":\"Shop\",\"entries\":[{\"id\":1,\"price\":2.5},{\"id\":2}]}");
        // The host sets the folder that relative names are resolved against, so it has to exist
        // before Load; the other tests pass full paths.
        _ = new HeadlessHost(contentDirectory: _dir);

        var shop = JsonContent.Load<ShopContent>("shop.json");

        Assert.Equal("Shop", shop.title);
        Assert.Equal([2.5, 0], shop.entries.Select(e => e.price));
        Assert.Equal(Path.Combine(_dir, "shop.json"), JsonContent.Resolve("shop.json"));
    }

    /// <summary>
    /// Indexes count from 0. An entry without an id is reported as the entry itself, entries[1],
    /// and the text cut off after its array as entries.
    /// </summary>
    [Theory]
    [InlineData("{\"title\":\"Shop\",\"titel\":\"typo\"}", "titel")]
    [InlineData("{\"entries\":[{\"id\":1},{\"id\":2,\"price\":\"cheap\"}]}", "entries[1].price")]
    [InlineData("{\"entries\":[{\"id\":1,\"price\":NaN}]}", "entries[0].price")]
    [InlineData("{\"title\":\"a\",\"title\":\"b\"}", "title")]
    [InlineData("{\"entries\":[{\"id\":1},{\"price\":2}]}", "entries[1]")]
    [InlineData("{\"entries\":[{\"id\":1}]", "entries")]
    public void A_broken_content_file_names_the_file_and_the_json_path(string text, string jsonPath)
    {
        string file = Write("broken.json", text);

        var ex = Assert.Throws<ContentLoadException>(() => JsonContent.Load<ShopContent>(file));

        Assert.Equal(file, ex.FilePath);
        Assert.StartsWith(file + ": ", ex.Message, StringComparison.Ordinal);
        Assert.Equal(jsonPath, ex.JsonPath);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{} []")]
    public void Empty_null_or_trailing_documents_are_refused(string text)
    {
        string file = Write("odd.json", text);
        Assert.Throws<ContentLoadException>(() => JsonContent.Load<ShopContent>(file));
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        string file = Path.Combine(_dir, "nowhere.json");
        var ex = Assert.Throws<ContentLoadException>(() => JsonContent.Load<ShopContent>(file));
        Assert.Equal($"{file}: file not found", ex.Message);
    }
}
