using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Storage;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// Kills a child game with SIGKILL at random points of a loop that earns gold and saves after every
/// coin, then starts the game on what is left, as many times as asked. Every start must read a sound
/// saved game holding at least the gold the child had reported as saved. Prints one JSON line.
/// </summary>
public static class KillSaveBench
{
    public const string Name = "kill-save";
    private const string ChildFlag = "--child";

    /// <param name="args">Optional: the number of kills (default 50); "--child DIR" is the child's own mode.</param>
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 2 && args[0] == ChildFlag) return Child(args[1]);
        int kills = 50;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out kills) || kills < 1))
        {
            Console.Error.WriteLine($"{Name}: the argument is the number of kills");
            return 2;
        }

        Log.SetSinks([]);
        string dir = Directory.CreateTempSubdirectory("farmline-kill-").FullName;
        var random = new Random(27);
        int lost = 0, broken = 0, restored = 0;
        long saves = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < kills; i++)
            {
                long confirmed = KillDuringSaves(dir, TimeSpan.FromMilliseconds(random.Next(0, 400)), out long written);
                saves += written;
                var (valid, gold, fromBackup) = Load(dir);
                if (!valid) broken++;
                else if (gold < confirmed) lost++;
                if (fromBackup) restored++;
            }
        }
        finally { Directory.Delete(dir, recursive: true); }

        Console.Out.WriteLine(new JsonObject
        {
            ["benchmark"] = Name,
            ["kills"] = kills,
            ["savesConfirmed"] = saves,
            ["lost"] = lost,
            ["broken"] = broken,
            ["restoredFromBackup"] = restored,
            ["wallSeconds"] = Math.Round(watch.Elapsed.TotalSeconds, 1),
        }.ToJsonString());
        return lost == 0 && broken == 0 ? 0 : 1;
    }

    /// <summary>Runs a child until it has saved once, waits, kills it; returns the last gold it reported saved.</summary>
    private static long KillDuringSaves(string dir, TimeSpan wait, out long written)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(KillSaveBench).Assembly.Location);
        foreach (var a in new[] { Name, ChildFlag, dir }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        long last = -1;
        written = 0;
        string? line = child.StandardOutput.ReadLine();
        if (line is not null) last = long.Parse(line, CultureInfo.InvariantCulture);
        Thread.Sleep(wait);
        child.Kill();
        child.WaitForExit();
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (long.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out long g))
            {
                last = g;
                written++;
            }
        }

        return last;
    }

    private static (bool Valid, double Gold, bool FromBackup) Load(string dir)
    {
        var logs = new CapturingLogSink();
        Log.SetSinks([logs]);
        var host = Start(new FilePreferenceStore(Path.Combine(dir, "prefs.json")));
        host.Engine.MakeCurrent();
        var data = DataStorage.Instance;
        bool valid = data.IsValidSavedData;
        double gold = data.HasPlayerModel ? data.SoftMoney : -1;
        bool fromBackup = logs.ContainsPrefix("The saved game was restored from") || logs.ContainsPrefix("Preferences file");
        Log.SetSinks([]);
        return (valid, gold, fromBackup);
    }

    private static HeadlessHost Start(FilePreferenceStore prefs)
    {
        var host = new HeadlessHost(prefs, new FakeClock(DateTime.UtcNow), Path.Combine(AppContext.BaseDirectory, "content")) { RenderFrames = false };
        GameSetup.Start(host.Engine);
        host.RunUntil(() => ApplicationController.TryGetInstance(out var app) && app.IsInitialized, 60);
        return host;
    }

    /// <summary>The child: earn a coin, save, report the saved gold; until killed.</summary>
    private static int Child(string dir)
    {
        Log.SetSinks([]);
        var host = Start(new FilePreferenceStore(Path.Combine(dir, "prefs.json")));
        while (true)
        {
            host.Engine.MakeCurrent();
            var data = DataStorage.Instance;
            data.AddGoldMoney(1, false);
            data.WriteSaveData();
            Console.Out.WriteLine(data.SoftMoney.ToString("0", CultureInfo.InvariantCulture));
            Console.Out.Flush();
            host.Step();
        }
    }
}
