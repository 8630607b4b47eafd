/*
 * Checks how a gamepad stands in for the keyboard: the pad table must give the menu keys their
 * buttons without sharing a button, and the two stick axes must turn into four arrow flags.
 */
using Coaster.Desktop.Input;
using Coaster.Runtime.Input;
using Raylib_cs;

namespace Coaster.Desktop.Tests;

public sealed class GamepadMappingTests
{
    // The menus start, confirm and go back with these; a pad must reach every one of them.
    [Theory]
    [InlineData(Key.Enter, GamepadButton.RightFaceDown)]
    [InlineData(Key.Escape, GamepadButton.RightFaceRight)]
    [InlineData(Key.Left, GamepadButton.LeftFaceLeft)]
    [InlineData(Key.Right, GamepadButton.LeftFaceRight)]
    [InlineData(Key.C, GamepadButton.RightFaceUp)]
    public void A_pad_button_holds_its_key(Key key, GamepadButton button) =>
        Assert.Contains(InputMapper.PadTable, e => e.Key == key && e.Buttons.Contains(button));

    [Fact]
    public void No_pad_button_holds_two_keys_and_none_holds_the_ride_debug_key()
    {
        // Flattening the button lists makes a button that two entries share show up as a shorter
        // distinct count.
        var all = InputMapper.PadTable.SelectMany(e => e.Buttons).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(InputMapper.PadTable, e => e.Key == Key.Space);
    }

    /// <summary>
    /// The rows pin a dead zone and the sign of Y: 0.3 presses nothing, 0.9 on both axes presses
    /// right and down together, and y = -1 is up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, false, false)]
    [InlineData(0.3f, -0.3f, false, false, false, false)]
    [InlineData(-0.9f, 0f, true, false, false, false)]
    [InlineData(0.9f, 0.9f, false, true, false, true)]
    [InlineData(0f, -1f, false, false, true, false)]
    public void The_left_stick_leans_into_the_arrows(float x, float y, bool left, bool right, bool up, bool down) =>
        Assert.Equal((left, right, up, down), InputMapper.StickArrows(x, y));
}
