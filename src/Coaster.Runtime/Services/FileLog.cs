using System.Text;

namespace Coaster.Runtime.Services;

/// <summary>
/// Lines appended to "coaster.log" in the data folder, each starting with the local time stamp and its
/// level ("2026-05-01T13:45:30.123+02:00 warning Settings file ..."), flushed line by line so a crash keeps
/// everything logged before it. When the file passes <see cref="MaxBytes"/> it is renamed to
/// "coaster.log.1" (replacing the older one) and a new file starts, so the log never grows without end.
/// Writing problems never reach the game: a log that cannot be written (a full disk, a device, a pipe, a
/// folder in its place) is switched off for the run with one line on stderr.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "coaster.log";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly bool _echoToConsole;
    private readonly Func<DateTimeOffset> _now;
    private FileStream? _stream;
    private bool _disposed;
    private bool _off;
    private readonly TextWriter _stderr;

    public string FilePath { get; }
    public long MaxBytes { get; }

    /// <param name="echoToConsole">Also write each line to the console; by default only in debug builds.</param>
    /// <param name="now">The clock of the time stamps; the local wall clock by default.</param>
    /// <param name="stderr">Where the one line saying the log is off goes; the process's stderr by default.</param>
    public FileLog(string dataDir, bool? echoToConsole = null, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? now = null,
        TextWriter? stderr = null)
    {
        _stderr = stderr ?? Console.Error;
#pragma warning disable RS0030 // log stamps are wall-clock time, so a player's log can be read against the day
        _now = now ?? (() => DateTimeOffset.Now);
#pragma warning restore RS0030
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
#if DEBUG
        _echoToConsole = echoToConsole ?? true;
#else
        _echoToConsole = echoToConsole ?? false;
#endif
        FilePath = Path.Combine(dataDir, FileName);
        MaxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The first write tries again and drops the line if the folder is still missing.
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>The level as it stands in the file.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private void Write(LogLevel level, string line)
    {
        // One call, one line: a text that came from outside cannot start lines of its own.
        var stamp = _now().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        var clean = $"{stamp} {LevelName(level)} {Sanitise(line ?? "")}";
#pragma warning disable RS0030 // the log is where diagnostics go; debug builds echo it to the console
        if (_echoToConsole) Console.WriteLine(clean);
#pragma warning restore RS0030
        var bytes = Utf8NoBom.GetBytes(clean + "\n");
        lock (_gate)
        {
            if (_disposed || _off) return;
            try
            {
                if (_stream == null)
                {
                    // A pipe would block the game until something reads it; a device or a folder is no log.
                    var kind = FileKinds.Of(FilePath);
                    if (kind is FileKind.Directory or FileKind.Other)
                    {
                        SwitchOff(kind == FileKind.Directory ? "it is a folder" : "it is not a regular file");
                        return;
                    }
                    _stream = OpenForAppend();
                }
                var stream = _stream;
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
                {
                    stream.Dispose();
                    _stream = null;
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                    stream = _stream = OpenForAppend();
                }
                stream.Write(bytes);
            }
#pragma warning disable CA1031 // whatever the log's file does (a full disk, a device, a lost folder), the game goes on
            catch (Exception ex)
#pragma warning restore CA1031
            {
                SwitchOff(ex.Message);
            }
        }
    }

    /// <summary>True once the log gave up on its file for this run.</summary>
    public bool IsOff
    {
        get { lock (_gate) return _off; }
    }

    private void SwitchOff(string why)
    {
        _off = true;
        try
        {
            _stream?.Dispose();
        }
#pragma warning disable CA1031 // closing a file that already failed may fail again; nothing more to do
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        _stream = null;
        try
        {
            _stderr.WriteLine($"The log {FilePath} cannot be written ({why}); logging is off for this run");
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    // Unbuffered: each line reaches the file at once, and a failed write leaves nothing to fail again on closing.
    private FileStream OpenForAppend() =>
        new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static string Sanitise(string line)
    {
        if (line.AsSpan().IndexOfAny('\r', '\n') < 0) return line;
        return line.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace('\r', ' ').Replace("\n", "\\n", StringComparison.Ordinal);
    }
}
