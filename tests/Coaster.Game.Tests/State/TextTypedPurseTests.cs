using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Progression;
using Coaster.Runtime.Input;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.State;

/// <summary>
/// A purse stored as text ("5") does not lock the player out: the store's check drops the wrong-typed row
/// and the menu seeds the tickets again, so the real screens lead into a level.
/// </summary>
[Collection("GameStatics")]
public sealed class TextTypedPurseTests
{
    [Fact]
    public void From_a_store_with_TicketCount_as_text_the_keys_alone_start_a_level_through_the_real_screens()
    {
        var store = new MemoryStoredSettings();
        store.SetString(StoredKeys.TicketCount, "5");
        // A player past the first start's notices.
        store.SetInt(StoredKeys.Once, 1);
        var rig = new SelectionRig(store);
        rig.World.Scenes.LoadScene("Menu");
        rig.Run(6f);
        // The menu's counter shows a seeded purse, not an empty one.
        Assert.Equal("15", rig.World.FindObjectOfType<Coaster.Game.Frontend.MenuRollerCoasterUiZeltro>()!.TicketsValue!.Text);
        // Play, the showroom's free train, the first world, ask for a ticket, hand it in.
        rig.Press(Key.Enter);
        rig.Run(3f);
        Assert.Equal("ShipSelection", rig.Scene);
        rig.Press(Key.Enter);
        rig.Run(3f);
        Assert.Equal("LevelSelection", rig.Scene);
        for (var i = 0; i < 3; i++)
        {
            rig.Press(Key.Enter);
            rig.Run(2.5f);
        }
        rig.Run(SelectionRig.LoadingTime + 2f);

        Assert.Equal("Theme1", rig.Scene);
        Assert.NotNull(UIcontrol.Obj);
        Assert.Equal(14, store.GetInt(StoredKeys.TicketCount));
    }
}
