using Farmline.Engine.Input;
using Game.Core;

namespace Farmline.Game.Tests.Performance;

/// <summary>
/// Tests that measure this thread's allocations while the shared text tables are in use: they run alone, so a
/// test beside them cannot evict entries and make them format again.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}

/// <summary>
/// The busiest location (every plot built, managers everywhere, a window open) after a minute of play: its
/// frames make no garbage, labels showing amounts they never showed before included, and saves, which write
/// the whole game every half minute, are measured apart. Pointer input is switched off: raycasts
/// and pointer events are measured with the input system.
/// </summary>
[Collection(AloneCollection.Name)]
public class SteadyLocationAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_full_location_allocate_nothing_and_saves_about_their_text()
    {
        using var game = new GameFixture(contentDirectory: GameFixture.ShippedContentDirectory);
        game.Start();
        game.RunUntilInitialized();
        Assert.True(game.Host.RunUntil(() => FullLocation.IsReady, 60));
        FullLocation.Fill();
        game.Engine.MakeCurrent();
        EventSystem.Current.Enabled = false;
        game.RunFor(60);

        int frames = 0, allocating = 0, saves = 0;
        long bytes = 0, saveBytes = 0, savedTextBytes = 0;
        string saved = game.Prefs.GetString(DataStorage.DataKey);
        for (int i = 0; i < 3000; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            string now = game.Prefs.GetString(DataStorage.DataKey);
            if (!ReferenceEquals(now, saved))
            {
                saved = now;
                saves++;
                saveBytes += made;
                savedTextBytes += 2L * now.Length;
                continue;
            }

            frames++;
            bytes += made;
            if (made > 0) allocating++;
        }

        // New amounts are written into the labels' own characters. What may remain is a farm's first work cycle
        // begun while its last still runs, which makes the second routine it keeps (72 bytes); a per-frame leak,
        // or a label making a string, shows on many frames.
        Assert.True(allocating <= 1 && bytes <= 128, $"{allocating} of {frames} frames allocated {bytes} bytes");

        // A save writes the whole game straight to its text: its frame allocates a few times that text (the
        // records' boxed values, the first saves of the grown location their kept builders), not a tree of nodes.
        Assert.True(saves > 0);
        Assert.True(saveBytes < 5 * savedTextBytes, $"{saveBytes} bytes allocated by {saves} saves of {savedTextBytes} bytes of text");
    }
}
