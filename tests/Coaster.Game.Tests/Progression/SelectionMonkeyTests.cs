/*
 * Feeds seeded random input to the ship and level selection screens and checks after each frame
 * that indexes and tickets stay within range. An exception on the way fails the test by itself.
 * The test plays in rounds, loading the screen again when the input has left it and releasing held
 * input at the end of a round.
 */
using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Progression;

/// <summary>Random taps, drags, pinches and keys on the selection screens: nothing throws, nothing leaves its range.</summary>
[Collection("GameStatics")]
public sealed class SelectionMonkeyTests
{
    private static readonly Key[] Keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Escape, Key.Space, Key.C, Key.Plus, Key.Minus, Key.W, Key.S, Key.A, Key.D];

    [Theory]
    [InlineData("ShipSelection", 1)]
    [InlineData("ShipSelection", 2)]
    [InlineData("LevelSelection", 3)]
    [InlineData("LevelSelection", 4)]
    public void Random_input_never_breaks_the_screen(string scene, int seed)
    {
        var rig = new SelectionRig();
        rig.Store.SetInt(Game.State.StoredKeys.TotalCoins, 30000);
        // The seed fixes the whole sequence of inputs, so a failing case can be replayed exactly.
        var random = new RandomSource(seed);
        var input = rig.World.Input;
        var scenes = new HashSet<string>();
        for (var round = 0; round < 3; round++)
        {
            if (rig.Scene != scene)
            {
                rig.World.Scenes.LoadScene(scene);
                rig.Host.RunFrames(2);
            }
            for (var i = 0; i < 600; i++)
            {
                var at = new Vector2(random.Range(0f, 1280f), random.Range(0f, 720f));
                // The upper bound is left out, as the index into Keys also requires, so the draw
                // is 0 to 5 and 5 falls to the scroll case.
                switch (random.Range(0, 6))
                {
                    case 0: rig.Host.PointerDown(at); break;
                    case 1: rig.Host.PointerMove(at); break;
                    case 2: rig.Host.PointerUp(); break;
                    case 3:
                        input.SetTouches([new Touch(0, at, new Vector2(random.Range(-500f, 500f), 0), TouchPhase.Moved),
                            new Touch(1, at + new Vector2(random.Range(-1f, 300f), 0), new Vector2(random.Range(-500f, 500f), 3), TouchPhase.Moved)]);
                        break;
                    case 4:
                        var key = Keys[random.Range(0, Keys.Length)];
                        // Flips the key's state, so a key can stay held over many frames and
                        // together with others.
                        rig.Host.Key(key, !input.GetKey(key));
                        break;
                    default: input.ScrollDelta = random.Range(-20f, 20f); break;
                }
                rig.Host.Frame();
                scenes.Add(rig.Scene);
                // The static instance can outlive its screen, so null or destroyed ones are
                // skipped once the input has moved to another scene.
                if (Game.Progression.UpgradeScript.instance is { IsDestroyed: false } s) Assert.InRange(s.truckIndex, 0, Game.Progression.UpgradeScript.LastTrain);
                if (Game.Progression.LevelSlectionZeltro.instance is { IsDestroyed: false } l)
                {
                    Assert.InRange(l.CountEnv1, 0, 20);
                    Assert.InRange(l.CountEnv2, 0, 20);
                }
                // Timed rewards may add tickets on the way; nothing may take them below 0.
                Assert.True(rig.Tickets >= 0);
            }
            // Keys, pointer and touches left down would carry over into the next round. The frames
            // after this let the game see the releases.
            foreach (var k in Keys) rig.Host.Key(k, false);
            rig.Host.PointerUp();
            input.SetTouches([]);
            rig.Host.RunFrames(3);
        }
        // Random input finds a way off the screen (to the menu, the other screen or a level).
        Assert.True(scenes.Count > 1, string.Join(",", scenes));
    }
}
