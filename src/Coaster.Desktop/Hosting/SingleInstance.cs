using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Hosting;

/// <summary>Runs the game only while it holds its data folder: a second game on the same folder is refused.</summary>
internal static class SingleInstance
{
    public const int AlreadyRunning = 5;

    public static int Run(DesktopOptions options, Func<DesktopOptions, int> run)
    {
        using var held = DataFolderLock.TryAcquire(options.DataDir, out var refusal);
        if (held == null)
        {
            Console.Error.WriteLine(refusal);
            return AlreadyRunning;
        }
        return run(options);
    }
}
