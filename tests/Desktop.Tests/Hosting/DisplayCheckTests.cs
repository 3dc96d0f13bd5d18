/*
 * Checks DisplayCheck.HasDisplay with a lookup function built from each row, so the machine's real
 * variables play no part. A Unix desktop needs a non-blank DISPLAY or WAYLAND_DISPLAY; elsewhere
 * the answer is true without them.
 */
using Farmline.Desktop.Hosting;

namespace Farmline.Desktop.Tests.Hosting;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", " ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_display_is_needed_only_on_unix_desktops(string? display, string? wayland, bool unixDesktop, bool expected)
    {
        string? Env(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DisplayCheck.HasDisplay(Env, unixDesktop));
    }
}
