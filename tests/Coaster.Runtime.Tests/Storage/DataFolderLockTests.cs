/*
 * Checks that DataFolderLock lets one holder at a time use a data folder and says why when it
 * refuses. TryAcquire gives back either a lock object or null with a refusal text, and disposing
 * the object frees the folder. Each test works in its own temporary folder, because xUnit builds a
 * new instance of the class per test.
 */
using System.Diagnostics;
using Coaster.Runtime.Storage;

namespace Coaster.Runtime.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LockPath => _dir.File(DataFolderLock.FileName);

    [Fact]
    public void A_second_game_is_refused_while_the_first_holds_the_folder_and_let_in_after()
    {
        var first = DataFolderLock.TryAcquire(_dir.Path, out _);
        Assert.NotNull(first);
        Assert.True(first.Holds);
        // This attempt comes from the same process as the first, so the refusal cannot depend on
        // the holder being another process.
        Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var refusal));
        Assert.Contains("Another game", refusal);
        first.Dispose();
        using var second = DataFolderLock.TryAcquire(_dir.Path, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_lock_file_deleted_while_the_game_runs_is_made_again_and_still_refuses_a_second_game()
    {
        using var first = DataFolderLock.TryAcquire(_dir.Path, out _);
        Assert.NotNull(first);
        File.Delete(LockPath);
        // The file comes back some time after the deletion, so the test polls for up to 5 seconds.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!File.Exists(LockPath) && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(File.Exists(LockPath), "the lock file was not made again");
        Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var refusal));
        Assert.Contains("Another game", refusal);
    }

    public enum NotAFile { Folder, Link, Fifo }

    [Theory]
    [InlineData(NotAFile.Folder, "a folder")]
    [InlineData(NotAFile.Link, "a link")]
    [InlineData(NotAFile.Fifo, "a device or a pipe")]
    public void A_lock_path_that_is_not_a_regular_file_is_refused(NotAFile kind, string named)
    {
        switch (kind)
        {
            case NotAFile.Folder:
                Directory.CreateDirectory(LockPath);
                break;
            case NotAFile.Link:
                // The target is an ordinary file, so a check that followed the link would accept
                // it and fail this case.
                File.WriteAllText(_dir.File("elsewhere"), "");
                File.CreateSymbolicLink(LockPath, _dir.File("elsewhere"));
                break;
            case NotAFile.Fifo:
                using (var mkfifo = Process.Start("mkfifo", LockPath)!)
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave no pipe there, and the case
                    // would test an empty path.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
        }
        Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var refusal));
        Assert.Contains(named, refusal);
        Assert.Contains("not a regular file", refusal);
    }
}
