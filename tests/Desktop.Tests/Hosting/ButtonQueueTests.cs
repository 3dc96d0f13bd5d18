using Farmline.Desktop.Hosting;

namespace Farmline.Desktop.Tests.Hosting;

public class ButtonQueueTests
{
    /// <summary>
    /// One frame per character group: the changes that arrived before it ('d' press, 'u' release), then
    /// '|'. Window state and pointer-on-window are held fixed, as in a tap too quick for the window to see.
    /// </summary>
    [Theory]
    [InlineData("du|", "DU")] // press and release inside one frame: a frame down, then a frame up
    [InlineData("dudu|", "DUDU")] // a double tap inside one frame: two clicks, nothing merged
    [InlineData("d|u|", "DU")]
    [InlineData("du|du|du|", "DUDUDU")]
    [InlineData("dd|uu|", "DU")] // repeats of the same change add nothing
    [InlineData("u|", "U")] // a release with no press of ours
    public void Every_change_gets_a_frame_of_its_own(string arrivals, string expected)
    {
        var queue = new ButtonQueue();
        var seen = new List<bool>();
        var frames = arrivals.Split('|')[..^1];
        foreach (string frame in frames) seen.Add(queue.Next(Changes(frame), windowDown: false, onWindow: true));
        while (queue.Pending > 0) seen.Add(queue.Next([], windowDown: false, onWindow: true));

        Assert.Equal(expected, Squash(seen));
    }

    [Fact]
    public void Ten_instant_clicks_are_ten_clicks()
    {
        var queue = new ButtonQueue();
        int clicks = 0;
        bool was = false;
        for (int frame = 0; frame < 40; frame++)
        {
            bool down = queue.Next(frame < 10 ? Changes("du") : [], windowDown: false, onWindow: true);
            if (was && !down) clicks++;
            was = down;
        }

        Assert.Equal(10, clicks);
    }

    [Fact]
    public void A_press_off_the_window_and_its_release_are_not_ours()
    {
        var queue = new ButtonQueue();

        Assert.False(queue.Next(Changes("d"), windowDown: false, onWindow: false));
        Assert.False(queue.Next(Changes("u"), windowDown: false, onWindow: true));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Without_a_source_of_changes_the_window_state_is_used()
    {
        var queue = new ButtonQueue();

        Assert.True(queue.Next(null, windowDown: true, onWindow: true));
        Assert.False(queue.Next(null, windowDown: false, onWindow: true));
    }

    [Fact]
    public void Until_the_source_reports_anything_the_window_is_trusted()
    {
        var queue = new ButtonQueue();

        Assert.True(queue.Next([], windowDown: true, onWindow: true));
        // The source's first word is the release of that very press.
        Assert.False(queue.Next(Changes("u"), windowDown: false, onWindow: true));
    }

    [Fact]
    public void A_lost_release_is_caught_up_from_the_window_after_a_while()
    {
        var queue = new ButtonQueue();
        queue.Next(Changes("d"), windowDown: true, onWindow: true);

        int frames = 0;
        while (queue.Next([], windowDown: false, onWindow: true) && frames < 100) frames++;

        Assert.Equal(ButtonQueue.ResyncFrames - 1, frames);
    }

    private static List<bool> Changes(string s) => s.Select(c => c == 'd').ToList();

    /// <summary>The delivered states with runs of the same state merged: "DU" is down then up.</summary>
    private static string Squash(List<bool> states)
    {
        var sb = new System.Text.StringBuilder();
        foreach (bool s in states)
        {
            char c = s ? 'D' : 'U';
            if (sb.Length == 0 || sb[^1] != c) sb.Append(c);
        }

        return sb.ToString();
    }
}
