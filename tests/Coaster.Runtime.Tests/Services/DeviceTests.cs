/*
 * Checks which addresses the desktop device will open, how it hands them to the system opener, and
 * how it reports failure. The device takes its process starter as a delegate, so the tests capture
 * the ProcessStartInfo or throw from it, and no real process starts.
 */
using System.ComponentModel;
using System.Diagnostics;
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x?y=1#z", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("example.com/game", false)]
    [InlineData("//example.com/game", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("http://", false)]
    [InlineData("-x http://example.com", false)]
    public void Only_absolute_http_addresses_are_openable(string? url, bool openable)
    {
        Assert.Equal(openable, OutsideAddress.IsOpenable(url));
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice(new MemoryLog(), psi => { started.Add(psi); return null; });
        // OpenUrl must apply the same rule as IsOpenable: a refused address, null included,
        // returns without reaching the starter.
        device.OpenUrl(url!);
        Assert.Equal(openable ? 1 : 0, started.Count);
    }

    [Fact]
    public void The_address_goes_to_xdg_open_as_one_argument_without_a_shell()
    {
        ProcessStartInfo? seen = null;
        var device = new DesktopDevice(new MemoryLog(), psi => { seen = psi; return null; });
        device.OpenUrl("https://example.com/a b;rm -rf ~");
        Assert.NotNull(seen);
        Assert.Equal("xdg-open", seen.FileName);
        Assert.False(seen.UseShellExecute);
        // ArgumentList entries are passed on as separate arguments, so the semicolon has no shell
        // meaning. Spaces arrive escaped as %20, and the address stays a single entry.
        Assert.Equal("https://example.com/a%20b;rm%20-rf%20~", Assert.Single(seen.ArgumentList));
        Assert.Equal("", seen.Arguments);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        var log = new MemoryLog();
        // Process.Start throws Win32Exception when the program can't be found, so this imitates a
        // system without the opener. The caller gets false, and the log gets one line with the
        // reason.
        var device = new DesktopDevice(log, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(device.OpenUrl("https://example.com"));
        Assert.Contains("No such file or directory", Assert.Single(log.Lines));
    }
}
