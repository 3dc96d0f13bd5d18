namespace Farmline.Desktop.Rendering;

/// <summary>Where the baked sprite atlas is kept between runs.</summary>
public static class AtlasCacheFolders
{
    /// <summary>The cache's folder inside a data folder given on the command line.</summary>
    public const string DataDirectoryName = "cache";
}
