using Game.Core;

namespace Farmline.Game.Tests.Content;

/// <summary>The round-number content set under content/test, so balance changes never move a test.</summary>
public static class TestContent
{
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "content");
    public static string Directory => Path.Combine(ShippedDirectory, "test");

    public static GameContent Load() => GameContent.Load(Directory);

    /// <summary>A handler on location 1 of the test set, optionally with some settings changed first.</summary>
    public static FormulaHandlerV1 Formulas(Action<FarmLocationSettings>? change = null)
    {
        var location = Load().Location(1);
        change?.Invoke(location.Settings);
        var formulas = new FormulaHandlerV1();
        formulas.Init(location.Settings, location.HardSettings);
        return formulas;
    }

    /// <summary>A writable copy of the test set in a fresh temporary folder.</summary>
    public static string CopyToTemp()
    {
        string target = Path.Combine(Path.GetTempPath(), "farmline-content-" + Guid.NewGuid().ToString("N"));
        foreach (string file in System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(Directory, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }
}
