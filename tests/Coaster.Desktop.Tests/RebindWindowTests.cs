using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A keyboard player who moved the lever to I and K: Heaven 1's lessons and ride are driven on those keys
/// alone in the real window, to the complete screen. The arrows, no longer the lever's, are pressed too and
/// must change nothing.
/// </summary>
[Collection("Display")]
public sealed class RebindWindowTests(DisplayFixture display)
{
    [SkippableFact]
    public void Rebound_keys_finish_Heaven_1()
    {
        Skip.If(display.Display == null, display.Reason);
        using var game = new GameProcess();
        game.SeedPastLessons(s => s.SetString(ControlSettings.KeysKey, "SpeedUp=I;SpeedDown=K"));
        var script = game.Path("keys.txt");
        File.WriteAllText(script, """
            0 await Accelobj 40
            # Up is nobody's now: the accelerate lesson waits for I.
            0.5 key Up down
            0.9 key Up up
            1.5 key I down
            1.85 key I up
            1.9 await Deaccelobj 120
            2.4 key K down
            3.2 key K up
            3.4 key I down
            3.9 key I up
            4.0 await NEXT 90
            5.0 quit
            """);
        var (code, _, err) = game.Run(display.Display!, null, 240, "--scene", "Theme1", "--level", "1", "--no-audio", "--script", script);

        Assert.True(code == 0, "exit " + code + ": " + err + "\n" + game.Log);
        using var store = SqliteStoredSettings.Open(game.DataDir, new MemoryLog());
        Assert.True(store.GetInt(StoredKeys.TotalLevelUnlocked) >= 1, "Heaven 1 was not finished\n" + game.Log);
    }
}
