using Farmline.Engine.Storage;

namespace Farmline.Desktop;

/// <summary>The windowed modes of the executable.</summary>
public static class WindowMain
{
    public static int Run(CommandLineOptions o, UserFolders folders)
    {
        Console.Error.WriteLine("The window is not available in this build.");
        return 3;
    }
}
