/*
 * Checks where ScreenshotFiles puts a screenshot and how it names it. ChooseFolder prefers an
 * existing pictures folder and otherwise answers with "screenshots" under the data folder;
 * NextPath builds a name from the time and avoids names already taken. All paths lie in a
 * temporary folder that Dispose deletes.
 */
using Farmline.Desktop.Hosting;

namespace Farmline.Desktop.Tests.Hosting;

public sealed class ScreenshotFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_when_it_exists()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(_dir, "Pictures")).FullName;

        Assert.Equal(pictures, ScreenshotFiles.ChooseFolder(pictures, Path.Combine(_dir, "data")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData(null)]
    public void Without_a_pictures_folder_screenshots_go_under_the_data_folder(string? pictures)
    {
        // "missing" becomes a full path that is never created, while empty and null are passed on
        // as they are.
        string? folder = pictures is { Length: > 0 } ? Path.Combine(_dir, pictures) : pictures;
        string data = Path.Combine(_dir, "data");

        Assert.Equal(Path.Combine(data, "screenshots"), ScreenshotFiles.ChooseFolder(folder, data));
    }

    [Fact]
    public void A_new_screenshot_never_overwrites_an_earlier_one_of_the_same_second()
    {
        var when = new DateTime(2025, 3, 4, 5, 6, 7);

        string first = ScreenshotFiles.NextPath(_dir, when);
        // The file has to exist before the next call, because the same time gives a new name only
        // when the earlier one is taken. Numbering then starts at -2.
        File.WriteAllText(first, "x");
        string second = ScreenshotFiles.NextPath(_dir, when);
        File.WriteAllText(second, "x");
        string third = ScreenshotFiles.NextPath(_dir, when);

        Assert.Equal(Path.Combine(_dir, "farmline-20250304-050607.png"), first);
        Assert.Equal(Path.Combine(_dir, "farmline-20250304-050607-2.png"), second);
        Assert.Equal(Path.Combine(_dir, "farmline-20250304-050607-3.png"), third);
    }
}
