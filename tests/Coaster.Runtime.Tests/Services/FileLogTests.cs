/*
 * Checks a log that appends stamped lines to a file, rotates it by size and gives up quietly when
 * the file can't be used. Each test works in its own temporary folder, which Dispose removes. A
 * fixed clock is passed in where exact text or line length matters. The failure tests put an
 * obstacle at the log's path before creating the log, then look at what reaches the error writer.
 */
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class FileLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_are_appended_as_written_and_readable_while_the_log_is_open()
    {
        // Text already in the file shows that opening the log appends and doesn't truncate.
        File.WriteAllText(_dir.File("coaster.log"), "from last run\n");
        using var log = new FileLog(_dir.Path, echoToConsole: false, now: () => At);
        log.Info("in check finish");
        log.Warning("Time up");
        log.Error("lost");
        // Flushed per line: another reader sees the lines before the log is closed.
        using var reader = new StreamReader(new FileStream(log.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal(
            "from last run\n" +
            "2026-05-01T13:45:30.123+02:00 info in check finish\n" +
            "2026-05-01T13:45:30.123+02:00 warning Time up\n" +
            "2026-05-01T13:45:30.123+02:00 error lost\n",
            reader.ReadToEnd());
    }

    /// <summary>
    /// The offset is part of the value, so the expected stamp doesn't depend on the time zone of
    /// the machine.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 5, 1, 13, 45, 30, 123, TimeSpan.FromHours(2));

    [Fact]
    public void A_line_with_line_breaks_stays_one_line()
    {
        using (var log = new FileLog(_dir.Path, echoToConsole: false))
            log.Info("Error While Sending: boom\nForged line\r\nanother");
        Assert.Single(File.ReadAllLines(_dir.File("coaster.log")));
    }

    [Fact]
    public void The_log_rotates_once_when_it_passes_its_size()
    {
        // Six lines take 258 bytes and a seventh would make 301, so 25 lines go past the limit
        // several times over.
        using (var log = new FileLog(_dir.Path, echoToConsole: false, maxBytes: 300, now: () => At))
        {
            for (var i = 0; i < 25; i++) log.Info($"line {i:00}"); // 43 bytes each with stamp and level
        }
        var current = File.ReadAllLines(_dir.File("coaster.log")).Select(l => l[35..]).ToArray();
        var previous = File.ReadAllLines(_dir.File("coaster.log.1")).Select(l => l[35..]).ToArray();
        Assert.True(new FileInfo(_dir.File("coaster.log")).Length <= 300);
        Assert.Equal("line 24", current[^1]);
        // The older file must end one number before the current one starts, so no line is lost or
        // doubled at the switch.
        Assert.Equal(int.Parse(current[0][5..], System.Globalization.CultureInfo.InvariantCulture) - 1,
            int.Parse(previous[^1][5..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(File.Exists(_dir.File("coaster.log.2")));
    }

    [Fact]
    public void A_log_that_cannot_be_written_drops_lines_without_throwing()
    {
        // A plain file stands where the log expects its folder, so no log file can be opened
        // beneath it.
        var notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        using var log = new FileLog(notAFolder, echoToConsole: false);
        log.Info("dropped");
    }

    public enum Broken { DevFull, Fifo, Folder }

    [Theory]
    [InlineData(Broken.DevFull, "not a regular file")]
    [InlineData(Broken.Fifo, "not a regular file")]
    [InlineData(Broken.Folder, "a folder")]
    public async Task A_log_that_cannot_be_written_is_switched_off_with_one_line_and_never_throws_or_blocks(Broken broken, string why)
    {
        var path = _dir.File(FileLog.FileName);
        switch (broken)
        {
            case Broken.DevFull:
                // Opening /dev/full succeeds but each write to it fails as if the disk were full.
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            case Broken.Fifo:
                // Opening a named pipe for writing normally waits for a reader, and here none ever
                // comes.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    await mkfifo.WaitForExitAsync();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Broken.Folder:
                Directory.CreateDirectory(path);
                break;
        }
        var stderr = new StringWriter();
        using var log = new FileLog(_dir.Path, echoToConsole: false, stderr: stderr);
        // The writes run on another thread with a time limit, so one that blocks fails the test
        // after ten seconds and doesn't hang the run.
        await Task.Run(() =>
        {
            for (var i = 0; i < 100; i++) log.Error("line " + i);
        }).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(log.IsOff);
        // A hundred failed writes may leave one line in all, not one each.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("logging is off", line);
        Assert.Contains(why, line);
    }
}
