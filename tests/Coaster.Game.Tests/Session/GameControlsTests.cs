/*
 * Pins how InputState turns keys into the game's actions and how a binding table answers after
 * changes. The first two tests feed raw key states into a fresh InputState and read back the held,
 * down and up answers, with EndFrame marking the step to the next frame. The last works on a table
 * from CreateDefault and needs no input at all.
 */
using Coaster.Game.Session;
using Coaster.Runtime.Input;

namespace Coaster.Game.Tests.LevelSession;

public sealed class GameControlsTests
{
    [Theory]
    [InlineData(Key.Up, ControlActions.SpeedUp)]
    [InlineData(Key.W, ControlActions.SpeedUp)]
    [InlineData(Key.Down, ControlActions.SpeedDown)]
    [InlineData(Key.S, ControlActions.SpeedDown)]
    [InlineData(Key.Left, ControlActions.SwitchLeft)]
    [InlineData(Key.A, ControlActions.SwitchLeft)]
    [InlineData(Key.Right, ControlActions.SwitchRight)]
    [InlineData(Key.D, ControlActions.SwitchRight)]
    [InlineData(Key.C, ControlActions.Camera)]
    [InlineData(Key.P, ControlActions.Pause)]
    [InlineData(Key.Escape, ControlActions.Back)]
    public void Default_keys_drive_the_touch_controls(Key key, ControlActions action)
    {
        var input = new InputState();
        input.SetKey(key, true);
        Assert.True(input.GetAction(action));
        Assert.True(input.GetActionDown(action));
        Assert.Equal(action, GameControls.Bindings.ActionOf(key));
        // EndFrame ends the down edge but not the hold, so GetAction stays true while
        // GetActionDown turns false.
        input.EndFrame();
        Assert.True(input.GetAction(action));
        Assert.False(input.GetActionDown(action));
        input.SetKey(key, false);
        Assert.True(input.GetActionUp(action));
        Assert.False(input.GetAction(action));
    }

    [Fact]
    public void Releasing_one_of_two_held_keys_keeps_the_action_held()
    {
        var input = new InputState();
        input.SetKey(Key.Up, true);
        input.SetKey(Key.W, true);
        input.EndFrame();
        // W still holds SpeedUp, so letting go of Up must not raise the up edge.
        input.SetKey(Key.Up, false);
        Assert.True(input.GetAction(ControlActions.SpeedUp));
        Assert.False(input.GetActionUp(ControlActions.SpeedUp));
    }

    [Fact]
    public void Rebinding_moves_a_key_to_another_action()
    {
        var b = GameControls.CreateDefault();
        b.Bind(Key.Space, ControlActions.Pause);
        // Binding W again takes it from SpeedUp, as a key has one action while an action may have
        // several keys.
        b.Bind(Key.W, ControlActions.Camera);
        Assert.Equal([Key.P, Key.Space], b.KeysOf(ControlActions.Pause));
        Assert.Equal([Key.Up], b.KeysOf(ControlActions.SpeedUp));
        b.Unbind(Key.C);
        Assert.Equal([Key.W], b.KeysOf(ControlActions.Camera));
        Assert.Null(b.ActionOf(Key.C));
    }
}
