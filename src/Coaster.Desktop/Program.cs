/*
 * Hands the arguments through CommandLine, SingleInstance and Host, returning the exit code.
 */
using Coaster.Desktop.Hosting;

namespace Coaster.Desktop;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Run(args, options => SingleInstance.Run(options, Host.Run));
}
