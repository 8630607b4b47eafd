using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Progression;
using Coaster.Runtime.Input;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.State;

/// <summary>A purse stored as text ("5") is still a purse: the player is not locked out of the levels.</summary>
[Collection("GameStatics")]
public sealed class TextTypedPurseTests
{
    [Theory]
    [InlineData("5", 5)]
    [InlineData(" 12 ", 12)]
    [InlineData("-3", 0)]
    [InlineData("many", 0)]
    [InlineData("", 0)]
    public void A_text_amount_reads_as_its_number_and_the_next_change_stores_a_number(string text, int reads)
    {
        var store = new MemoryStoredSettings();
        store.SetString(StoredKeys.TicketCount, text);
        Assert.Equal(reads, Wallet.Read(store, StoredKeys.TicketCount));
        Assert.Equal(reads + 1, Wallet.Add(store, StoredKeys.TicketCount, 1));
        Assert.Equal(reads + 1, store.GetInt(StoredKeys.TicketCount));
    }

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
        // The menu's counter shows the five tickets, not an empty purse.
        Assert.Equal("5", rig.World.FindObjectOfType<Coaster.Game.Frontend.MenuRollerCoasterUiZeltro>()!.TicketsValue!.Text);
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
        Assert.Equal(4, store.GetInt(StoredKeys.TicketCount));
    }
}
