/*
 * Pins down how DataDirectory.Resolve picks the data folder: the command line value, then the
 * environment variable, then XDG_DATA_HOME, then .local/share under the home folder, passing over
 * a null or empty value in the first two and a null or relative XDG_DATA_HOME.
 */
using Coaster.Runtime.Storage;

namespace Coaster.Runtime.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Command line and environment folders come back as given, while the shared bases get the app
    /// name added: "/xdg" gives "/xdg/some-app".
    /// </summary>
    [Theory]
    [InlineData("/cmd/dir", "/env/dir", "/xdg", "/cmd/dir")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/env/dir")]
    [InlineData(null, null, "/xdg", "/xdg/some-app")]
    [InlineData(null, "", "/xdg", "/xdg/some-app")]
    [InlineData(null, null, null, "/home/p/.local/share/some-app")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/some-app")]
    public void Command_line_then_environment_then_xdg_data_home(string? cmd, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { ["SOME_APP_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataDirectory.Resolve(cmd, "some-app", "SOME_APP_DIR", n => vars.GetValueOrDefault(n), "/home/p"));
    }

    [Fact]
    public void A_relative_command_line_folder_is_made_absolute()
    {
        var resolved = DataDirectory.Resolve("some/dir", "some-app", "SOME_APP_DIR", _ => null, "/home/p");
        Assert.True(Path.IsPathRooted(resolved));
        Assert.EndsWith("some/dir", resolved);
    }
}
