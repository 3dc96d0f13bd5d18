namespace Farmline.Desktop;

public static class CommandLine
{
    public static int Run(string[] args)
    {
        Console.WriteLine("farmline");
        return 0;
    }
}
