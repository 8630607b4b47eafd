using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A keyboard-only player in the real window: Heaven 1 driven on the keys to its complete screen, Escape's
/// exit question there answered No (where the keys start), Next (where they start after it) and the ticket
/// confirm by Enter, Heaven 2 crashed on purpose and retried by keys, a pause resumed by Enter, and Escape's
/// question answered Yes, which quits.
/// </summary>
[Collection("Display")]
public sealed class KeyboardLevelTests(DisplayFixture display)
{
    [SkippableFact]
    public void Keys_alone_finish_a_level_take_the_next_one_retry_a_crash_pause_and_quit()
    {
        Skip.If(display.Display == null, display.Reason);
        using var game = new GameProcess();
        // A player past the first start and the in-level lessons, with five tickets.
        game.SeedPastLessons();
        var shots = Path.Combine(game.DataDir, "shots");
        Directory.CreateDirectory(shots);
        var script = game.Path("keys.txt");
        File.WriteAllText(script, $"""
            # Heaven 1, a braking lesson: the accelerate picture wants the lever up, the brake picture wants it
            # right down; a little lever takes the train round.
            0 await Accelobj 40
            0.5 key Up down
            0.85 key Up up
            1.0 await Deaccelobj 120
            1.5 key Down down
            2.3 key Down up
            2.5 key Up down
            3.0 key Up up
            # The complete screen; its buttons come after the count.
            3.2 await NEXT 90
            9.0 key Escape
            9.5 screenshot {shots}/question.png
            10.0 key Enter
            # The keys start on Next; the confirm panel's main button hands the ticket in.
            10.9 key Enter
            11.1 await ConfirmBtn 10
            12.0 screenshot {shots}/confirm.png
            12.2 key Enter
            # Heaven 2: full lever until it leaves the rails.
            14.0 await Verticalset 40
            14.5 key Up down
            14.7 await GiveupBtn 60
            14.8 key Up up
            # The crash offer: Up from Watch Video is the Retry beside it.
            16.5 key Up
            17.0 key Enter
            # The retried level: P pauses, Enter presses Resume; Escape asks, Right and Enter say Yes.
            19.0 await Verticalset 40
            20.0 key P
            22.0 screenshot {shots}/pause.png
            22.6 key Enter
            24.0 screenshot {shots}/resumed.png
            24.5 key Escape
            25.0 key Right
            25.4 key Enter
            27.0 screenshot {shots}/after-yes.png
            28.0 quit
            """);
        var (code, _, err) = game.Run(display.Display!, null, 240, "--scene", "Theme1", "--level", "1", "--no-audio", "--script", script);

        Assert.True(code == 0, "exit " + code + ": " + err + "\n" + game.Log);
        var log = game.Log;
        // Three level starts: Heaven 1, Heaven 2 by Next, Heaven 2 again by Retry.
        Assert.Equal(3, log.Split('\n').Count(l => l.Contains("Leveltarget:", StringComparison.Ordinal)));
        Assert.Contains("Off track", log);
        // Next, not Retry: the second start was level 2.
        Assert.Contains("total level target index: 2", log);
        foreach (var shot in new[] { "question", "confirm", "pause", "resumed" })
            Assert.True(File.Exists(Path.Combine(shots, shot + ".png")), shot + " was not taken");
        // Yes quit the game before the script's own end.
        Assert.False(File.Exists(Path.Combine(shots, "after-yes.png")));
        // The focus ring stood on the confirm button, and on the question's No.
        static bool Ring(SkiaSharp.SKColor c) => c.Red > 230 && c.Green is > 190 and < 230 && c.Blue < 110;
        Assert.True(new Picture(Path.Combine(shots, "confirm.png")).Count(480, 410, 800, 530, Ring) > 400);
        Assert.True(new Picture(Path.Combine(shots, "question.png")).Count(360, 390, 650, 500, Ring) > 400);

        using var store = SqliteStoredSettings.Open(game.DataDir, new MemoryLog());
        // Next and Retry each took a ticket; Heaven 1 counts as done.
        Assert.Equal(3, store.GetInt(StoredKeys.TicketCount));
        Assert.True(store.GetInt(StoredKeys.TotalLevelUnlocked) >= 1);
    }
}
