using Coaster.Runtime.Services;

namespace Coaster.Runtime.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on "coaster.lock" in it, held open for the whole run.
/// The operating system drops the lock with the process, so a game that was killed never leaves it
/// stuck. A lock file deleted or replaced while the game runs would let a second game in, so the lock
/// is checked a few times a second and taken again on a fresh file when its file is gone; a lock path
/// that is not a regular file (a folder, a link, a device) is refused rather than quietly held by nobody.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "coaster.lock";

    /// <summary>How often the lock file is checked to still be the one held.</summary>
    public static readonly TimeSpan CheckEvery = TimeSpan.FromMilliseconds(200);

    private readonly string _path;
    private readonly ILog? _log;
    private readonly Lock _gate = new();
    private FileStream? _stream;
    private Timer? _watch;
    private bool _disposed;

    private DataFolderLock(string path, FileStream? stream, ILog? log)
    {
        _path = path;
        _stream = stream;
        _log = log;
        if (stream != null) _watch = new Timer(_ => Check(), null, CheckEvery, CheckEvery);
    }

    /// <summary>
    /// Takes the lock; returns null with the reason when another game holds it or the lock path is not
    /// a regular file. A folder where no lock file can be made (read-only) gives a lock that holds
    /// nothing: no game can write there anyway.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? refusal, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        refusal = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null, log);
        }
        if (NotAFile(path) is { } what)
        {
            refusal = $"The lock file {path} is {what}, not a regular file; remove it to start the game";
            return null;
        }
        var stream = Take(path, out var busy, out var readOnly);
        if (stream != null) return new DataFolderLock(path, stream, log);
        if (readOnly) return new DataFolderLock(path, null, log);
        refusal = $"Another game is already running with the data folder {dataDir} ({busy})";
        return null;
    }

    /// <summary>False when the folder could take no lock file (nothing is locked).</summary>
    public bool Holds
    {
        get { lock (_gate) return _stream != null; }
    }

    private static string? NotAFile(string path)
    {
        if (FileKinds.IsLink(path)) return "a link";
        return FileKinds.Of(path) switch
        {
            FileKind.Directory => "a folder",
            FileKind.Other => "a device or a pipe",
            _ => null,
        };
    }

    // Opens and locks the file, and makes sure the file locked is still the one the path names (it may
    // have been deleted between the two).
    private static FileStream? Take(string path, out string? busy, out bool readOnly)
    {
        busy = null;
        readOnly = false;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            FileStream? stream = null;
            foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
            {
                try
                {
                    // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
                    stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                    break;
                }
                catch (UnauthorizedAccessException)
                {
                    // A read-only folder or lock file: try reading it, which can still be locked.
                }
                catch (FileNotFoundException)
                {
                    readOnly = true;
                    return null;
                }
                catch (IOException e)
                {
                    busy = e.Message;
                    return null;
                }
            }
            if (stream == null)
            {
                readOnly = true;
                return null;
            }
            if (SameFile(path, stream)) return stream;
            stream.Dispose();
        }
        busy = "its lock file keeps changing";
        return null;
    }

    private static bool SameFile(string path, FileStream stream)
    {
        var held = FileKinds.Identity("", (int)stream.SafeFileHandle.DangerousGetHandle());
        var named = FileKinds.Identity(path);
        // Where the system cannot tell, the lock is taken at its word.
        return held == null || held == named;
    }

    private void Check()
    {
        lock (_gate)
        {
            if (_disposed || _stream == null || SameFile(_path, _stream)) return;
            _stream.Dispose();
            _stream = Take(_path, out var busy, out _);
            if (_stream != null) _log?.Warning($"The lock file {_path} was removed; it is made and held again");
            else
            {
                _log?.Error($"The lock file {_path} was removed and could not be taken again ({busy ?? "read-only"})");
                _watch?.Dispose();
                _watch = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _watch?.Dispose();
            _watch = null;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
