/*
 * Checks the rules for changing control keys and for keeping those choices. Rebind works directly
 * on a bindings object and reports a refusal, Save and Load carry the choices through a settings
 * store, and Reset brings back the defaults. Whole sets of bindings are compared through the text
 * that Format makes of them.
 */
using Coaster.Game.Session;
using Coaster.Runtime.Input;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.LevelSession;

public sealed class ControlSettingsTests
{
    /// <summary>
    /// Columns are the control, the wanted key, the expected answer and the control named as
    /// holder. Enter is reserved yet belongs to no control here, so its holder is null. Holders are
    /// compared only for refusals.
    /// </summary>
    public static TheoryData<ControlActions, Key, RebindRefusal, ControlActions?> Cases() => new()
    {
        // A free key moves the control onto it alone.
        { ControlActions.SpeedUp, Key.I, RebindRefusal.None, null },
        // A gamepad button is a key like any other.
        { ControlActions.Brake, Key.PadEast, RebindRefusal.None, null },
        // A key another control uses is refused and names that control.
        { ControlActions.Camera, Key.W, RebindRefusal.Taken, ControlActions.SpeedUp },
        { ControlActions.Pause, Key.B, RebindRefusal.Taken, ControlActions.Brake },
        // The control's own key is fine.
        { ControlActions.SwitchLeft, Key.A, RebindRefusal.None, null },
        // The menus' and the game's own keys stay theirs.
        { ControlActions.Pause, Key.Escape, RebindRefusal.Reserved, ControlActions.Back },
        { ControlActions.Pause, Key.Enter, RebindRefusal.Reserved, null },
        { ControlActions.Camera, Key.Space, RebindRefusal.Reserved, ControlActions.Restore },
        { ControlActions.Camera, Key.Plus, RebindRefusal.Reserved, ControlActions.ZoomIn },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rebinding_takes_free_keys_and_pad_buttons_and_refuses_taken_or_reserved_ones(
        ControlActions action, Key key, RebindRefusal expected, ControlActions? holder)
    {
        var bindings = GameControls.CreateDefault();
        // Rebind changes the object in place, so its state is kept as text to show later that a
        // refusal altered nothing.
        var before = ControlSettings.Format(bindings);
        var refusal = ControlSettings.Rebind(bindings, action, key, out var who);
        Assert.Equal(expected, refusal);
        if (expected == RebindRefusal.None)
        {
            // The new key must be the control's only one, and the lookup from key to control must
            // agree.
            Assert.Equal([key], bindings.KeysOf(action));
            Assert.Equal(action, bindings.ActionOf(key));
        }
        else
        {
            Assert.Equal(before, ControlSettings.Format(bindings));
            Assert.Equal(holder, who);
        }
    }

    [Fact]
    public void Choices_are_stored_read_back_and_reset_to_the_defaults()
    {
        var store = new MemoryStoredSettings();
        var bindings = GameControls.CreateDefault();
        // This has to come first: while SpeedUp holds W, giving W to Camera is refused as taken.
        ControlSettings.Rebind(bindings, ControlActions.SpeedUp, Key.I, out _);
        ControlSettings.Rebind(bindings, ControlActions.Camera, Key.W, out _); // W is free once SpeedUp left it
        ControlSettings.Rebind(bindings, ControlActions.Brake, Key.PadSouth, out _);
        ControlSettings.Save(store, bindings);

        // Loading into a separate default set means the choices can only have come from the store.
        var fresh = GameControls.CreateDefault();
        Assert.True(ControlSettings.Load(store, fresh));
        Assert.Equal(ControlSettings.Format(bindings), ControlSettings.Format(fresh));
        Assert.Equal(ControlActions.Camera, fresh.ActionOf(Key.W));
        Assert.Null(fresh.ActionOf(Key.C));
        // The keys the game keeps are untouched by any of it.
        Assert.Equal(ControlActions.Back, fresh.ActionOf(Key.Escape));

        ControlSettings.Reset(fresh);
        Assert.Equal(ControlSettings.Format(GameControls.CreateDefault()), ControlSettings.Format(fresh));
    }

    /// <summary>
    /// In order: an unknown key, an unknown control, a control that cannot be changed, one key used
    /// twice, a reserved key, a number in place of a key name, and an entry with no key at all.
    /// </summary>
    [Theory]
    [InlineData("SpeedUp=Nope")]
    [InlineData("Fly=I")]
    [InlineData("Back=I")]
    [InlineData("SpeedUp=I;Camera=I")]
    [InlineData("Pause=Escape")]
    [InlineData("SpeedUp=5")]
    [InlineData("SpeedUp")]
    public void A_damaged_stored_list_leaves_the_defaults(string stored)
    {
        var store = new MemoryStoredSettings();
        store.SetString(ControlSettings.KeysKey, stored);
        var bindings = GameControls.CreateDefault();
        // Starting from a changed binding shows that a failed Load goes back to the defaults, not
        // merely that it leaves the bindings alone.
        ControlSettings.Rebind(bindings, ControlActions.SpeedUp, Key.I, out _);
        Assert.False(ControlSettings.Load(store, bindings));
        Assert.Equal(ControlSettings.Format(GameControls.CreateDefault()), ControlSettings.Format(bindings));
    }
}
