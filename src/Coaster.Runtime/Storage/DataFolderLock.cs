namespace Coaster.Runtime.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on "coaster.lock" in it, held for the whole run. The
/// operating system drops the lock with the process, so a game that was killed never leaves it stuck.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "coaster.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the lock; returns null with the reason when another game holds it. A folder where no lock
    /// file can be made (read-only) gives a lock that holds nothing: no game can write there anyway.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? refusal)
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
            return new DataFolderLock(null);
        }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
                var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                return new DataFolderLock(stream);
            }
            catch (UnauthorizedAccessException)
            {
                // A read-only folder or lock file: try reading it, which can still be locked.
            }
            catch (FileNotFoundException)
            {
                return new DataFolderLock(null);
            }
            catch (IOException e)
            {
                refusal = $"Another game is already running with the data folder {dataDir} ({e.Message})";
                return null;
            }
        }
        return new DataFolderLock(null);
    }

    /// <summary>False when the folder could take no lock file (nothing is locked).</summary>
    public bool Holds => _stream != null;

    public void Dispose() => _stream?.Dispose();
}
