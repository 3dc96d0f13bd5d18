/*
 * Makes a disk write fail on purpose and checks what survives: the file keeps the earlier save,
 * one notice and one failure event are raised, and the gold in memory stays. A good save is
 * written first so that there is something to keep.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Storage;
using Game.Models;
using Game.UI;

namespace Farmline.Game.Tests.State;

public sealed class FailedWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("farmline-failed-write-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AWriteThatFailsOnDiskShowsANoticeAndTheFileKeepsThePreviousSave()
    {
        string path = Path.Combine(_dir, "prefs.json");
        using var game = GameFixture.Started(new FilePreferenceStore(path), new FakeClock());
        game.Data.AddGoldMoney(100, false);
        // This pause must come before the obstacle is created, as the file it writes is the
        // reference for the comparison below.
        game.Background(TimeSpan.FromMinutes(1));
        string before = File.ReadAllText(path);
        var notices = new RecordingNotices();
        // The global prefix is needed because inside this namespace a plain Game would resolve to
        // Farmline.Game.
        global::Game.UI.Notices.Sink.Provide(notices);
        // The temporary file the store writes first cannot be created: a folder stands in its place.
        Directory.CreateDirectory(Path.Combine(_dir, $".prefs.json.{Environment.ProcessId}.tmp"));
        int failures = 0;
        game.Data.SaveWriteFailed += () => failures++;

        game.Data.AddGoldMoney(500, false);
        game.Background(TimeSpan.FromMinutes(1));

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal([NoticeId.SaveFailed], notices.Shown);
        Assert.Equal(1, failures);
        Assert.True(game.Logs.Contains("The saved game could not be written to disk; the previous one is kept there", LogLevel.Error));
        // 20 + 100 + 500: a failed write does not roll back the running game.
        Assert.Equal(620.0, game.Data.SoftMoney);
    }

    private sealed class RecordingNotices : INoticeSink
    {
        public List<NoticeId> Shown { get; } = [];

        public void ShowTextNotice(NoticeId noticeId) => Shown.Add(noticeId);

        public void ShowRewardNotice(ItemModel itemModel) { }

        public int? QueuedRewardCount => 0;
    }
}
