/*
 * Keeps the shipped settings file in step with the settings classes: it must name exactly their
 * writable properties, and loading it must give the coded defaults without a log line.
 */
using System.Reflection;
using System.Text.Json;
using Coaster.Game.Content.Data;
using Coaster.Game.State;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.State;

public sealed class GameSettingsTests
{
    [Fact]
    public void The_shipped_file_names_every_setting_and_loads_cleanly()
    {
        var shipped = ContentPaths.PathOf(SettingsFile.FileName);
        using var doc = JsonDocument.Parse(File.ReadAllText(shipped));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).Order().ToArray();
        // The expected names come from reflection, so a new writable property fails this test
        // until the file names it too. Both lists are sorted, which leaves the order in the file
        // free.
        var expected = new[] { typeof(ServiceSettings), typeof(GameSettings) }
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            .Where(p => p.CanWrite).Select(p => p.Name).Order().ToArray();
        Assert.Equal(expected, names);

        // A fresh data folder keeps settings saved elsewhere out of the result.
        using var data = new TempDirectory();
        var log = new MemoryLog();
        var loaded = GameSettings.Load(ContentPaths.Root, data.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(GameSettings.Defaults, loaded.Get<GameSettings>());
        Assert.Equal(ServiceSettings.Defaults, loaded.Get<ServiceSettings>());
    }
}
