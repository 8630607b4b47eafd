using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Hosting;

/// <summary>
/// Runs a world without a window on a fixed frame time (1/60 s unless told otherwise). With the same
/// seed and the same injected input, two runs are identical.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; set; }

    /// <summary>Called before each frame with the frame number; scripted input goes here.</summary>
    public Action<HeadlessHost, long>? BeforeFrame { get; set; }

    public void Frame()
    {
        BeforeFrame?.Invoke(this, World.Clock.FrameCount);
        FramePump.Run(World, FrameTime);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs real (unscaled) seconds of frames.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>Runs until the game clock reaches <paramref name="gameTime"/>; false if the clock stays frozen.</summary>
    public bool RunUntilGameTime(double gameTime, int maxFrames = 1_000_000) =>
        RunUntil(() => World.Clock.Time + 1e-9 >= gameTime, maxFrames);

    // --- Scripted input.

    public void PointerDown(Vector2 screen)
    {
        World.Input.MovePointer(screen);
        World.Input.SetButton(0, true);
        World.Input.SetTouches([new Touch(0, screen, Vector2.Zero, TouchPhase.Began)]);
    }

    public void PointerMove(Vector2 screen)
    {
        var before = World.Input.PointerPosition;
        World.Input.MovePointer(screen);
        if (World.Input.GetMouseButton(0))
            World.Input.SetTouches([new Touch(0, screen, screen - before, TouchPhase.Moved)]);
    }

    public void PointerUp()
    {
        World.Input.SetButton(0, false);
        World.Input.SetTouches([new Touch(0, World.Input.PointerPosition, Vector2.Zero, TouchPhase.Ended)]);
    }

    public void Key(Key key, bool down) => World.Input.SetKey(key, down);
}
