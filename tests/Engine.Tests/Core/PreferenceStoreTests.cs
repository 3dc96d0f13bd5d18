/*
 * Checks that FilePreferenceStore keeps values across a restart, copes with a damaged file and
 * writes an exact format. Each test works on prefs.json in a directory of its own and opens a
 * second store on the same path to see what really reached the disk.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Storage;

namespace Farmline.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh random path. The directory
    /// isn't created here but by the store when it saves, which is why Dispose first looks whether
    /// it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "farmline-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void SurvivesARebuiltHostAndKeepsTheBackup()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var first = new HeadlessHost(new FilePreferenceStore(file));
        first.Prefs.SetString("GameData", "{\"a\":1}");
        first.Prefs.SetInt("BadgeShop", 3);
        // Nothing has called Save yet, so closing the host is what writes the values that the
        // second host reads.
        first.Close();

        var second = new HeadlessHost(new FilePreferenceStore(file));
        Assert.Equal("{\"a\":1}", second.Prefs.GetString("GameData"));
        Assert.Equal(3, second.Prefs.GetInt("BadgeShop"));
        second.Prefs.SetInt("BadgeShop", 4);
        // Saving over an existing file keeps the previous version as the backup: it still holds 3
        // while the new file holds 4. The temporary file used for writing must be gone afterwards.
        second.Prefs.Save();
        Assert.True(File.Exists(file + ".bak"));
        Assert.Contains("\"BadgeShop\": 3", File.ReadAllText(file + ".bak"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AFileCutInHalfIsMovedAsideAndTheGameStartsEmpty()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var store = new FilePreferenceStore(file);
        store.SetString("GameData", new string('x', 200));
        store.Save();
        var text = File.ReadAllText(file);
        // The 200 characters make up most of the file, so the cut falls inside the string and
        // leaves JSON that can't be parsed.
        File.WriteAllText(file, text[..(text.Length / 2)]);

        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            // Opening a damaged file must not throw. The broken text is moved aside unchanged, so
            // it can still be looked at, and the store starts without keys.
            var reopened = new FilePreferenceStore(file);
            Assert.False(reopened.HasKey("GameData"));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("damaged", StringComparison.Ordinal));
            var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
            Assert.Equal(text[..(text.Length / 2)], File.ReadAllText(aside));
            var host = new HeadlessHost(reopened);
            host.Step();
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void TheFileIsTheIndentedJsonOfTheValuesInKeyOrder()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var store = new FilePreferenceStore(file);
        // Mixes what a JSON writer can get wrong: quotes, a backslash, a control character, a line
        // break, a tab, letters outside ASCII and great length. The keys are set out of order so
        // that sorting shows as well.
        string saved = "{\"name\":\"Ferme d\u2019\u00e9t\u00e9 \\ \u0001\",\"n\":[1.5,-2],\"t\":\"line\nnext\ttab\"}" + new string('z', 20_000);
        store.SetString("GameData", saved);
        store.SetInt("GameDataFormat", 3);
        store.SetInt("BadgeShop", -7);
        store.SetString("Empty", "");
        store.SetString("Zebra", "\u00fc\ud83d\ude00");
        Assert.True(store.Save());

        // The expected text comes from Newtonsoft. JObject keeps the order of insertion, so
        // sorting the snapshot by ordinal comparison fixes the key order. Comparing bytes also
        // covers escapes, line ends and the absence of a byte order mark.
        var root = new Newtonsoft.Json.Linq.JObject();
        foreach (var (k, v) in store.Snapshot.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[k] = v is int i ? new Newtonsoft.Json.Linq.JValue(i) : new Newtonsoft.Json.Linq.JValue((string)v);
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes(root.ToString(Newtonsoft.Json.Formatting.Indented)), File.ReadAllBytes(file));
        Assert.Equal(saved, new FilePreferenceStore(file).GetString("GameData"));
    }
}
