/*
 * Checks how FileLogSink names its file and which old logs it deletes, using files with set write
 * times in a temporary directory.
 */
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Tests.Core;

public class FileLogSinkTests
{
    [Fact]
    public void A_run_log_is_named_by_its_stem_and_prunes_only_older_logs_of_that_stem()
    {
        var dir = Directory.CreateTempSubdirectory("engine-log-").FullName;
        try
        {
            var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
            // Three more logs than are kept, each a minute newer than the one before, so that
            // old00 is the oldest.
            for (int i = 0; i < FileLogSink.KeepFiles + 3; i++)
            {
                var old = Path.Combine(dir, $"app-old{i:D2}.log");
                File.WriteAllText(old, "");
                File.SetLastWriteTimeUtc(old, start.AddMinutes(i));
            }
            // Older than every other log here, so pruning by age without looking at the stem would
            // delete it first.
            string other = Path.Combine(dir, "other-old.log");
            File.WriteAllText(other, "");
            File.SetLastWriteTimeUtc(other, start.AddDays(-1));

            string path;
            // The time passed in, 13:00, gives the 130000 in the name. Disposing the sink before
            // the checks closes the file so that it can be read.
            using (var sink = new FileLogSink(dir, start.AddHours(1), "app"))
            {
                path = sink.Path;
                sink.Write(new LogEntry(LogLevel.Info, "hello", start));
            }

            Assert.StartsWith("app-20260101-130000-", Path.GetFileName(path), StringComparison.Ordinal);
            Assert.Contains("hello", File.ReadAllText(path), StringComparison.Ordinal);
            // The new log counts towards the limit: KeepFiles + 3 old ones and the new one make
            // KeepFiles + 4, so the four oldest, old00 to old03, have to go.
            Assert.Equal(FileLogSink.KeepFiles, Directory.GetFiles(dir, "app-*.log").Length);
            Assert.False(File.Exists(Path.Combine(dir, "app-old00.log")));
            Assert.True(File.Exists(Path.Combine(dir, $"app-old{FileLogSink.KeepFiles + 2:D2}.log")));
            Assert.True(File.Exists(other));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
