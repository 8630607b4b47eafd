using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class FileLogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_are_appended_as_written_and_readable_while_the_log_is_open()
    {
        File.WriteAllText(_dir.File("coaster.log"), "from last run\n");
        using var log = new FileLog(_dir.Path, echoToConsole: false);
        log.Info("in check finish");
        log.Info("Time up");
        // Flushed per line: another reader sees both lines before the log is closed.
        using var reader = new StreamReader(new FileStream(log.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("from last run\nin check finish\nTime up\n", reader.ReadToEnd());
    }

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
        using (var log = new FileLog(_dir.Path, echoToConsole: false, maxBytes: 100))
        {
            for (var i = 0; i < 25; i++) log.Info($"line {i:00}"); // 8 bytes each
        }
        var current = File.ReadAllLines(_dir.File("coaster.log"));
        var previous = File.ReadAllLines(_dir.File("coaster.log.1"));
        Assert.True(new FileInfo(_dir.File("coaster.log")).Length <= 100);
        Assert.Equal("line 24", current[^1]);
        Assert.Equal(int.Parse(current[0][5..], System.Globalization.CultureInfo.InvariantCulture) - 1,
            int.Parse(previous[^1][5..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(File.Exists(_dir.File("coaster.log.2")));
    }

    [Fact]
    public void A_log_that_cannot_be_written_drops_lines_without_throwing()
    {
        var notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        using var log = new FileLog(notAFolder, echoToConsole: false);
        log.Info("dropped");
    }
}
