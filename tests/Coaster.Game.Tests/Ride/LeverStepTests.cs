using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Ride;

/// <summary>The lever has one value, the bar's: a press reaches the train in the next physics step, whichever component steps first.</summary>
[Collection("GameStatics")]
public sealed class LeverStepTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lever_key_press_reaches_the_trains_force_in_the_next_physics_step_in_either_update_order(bool leverFirst)
    {
        var f = new RideFixture();
        var ui = f.AddController();
        Bar? bar = null;
        void Lever()
        {
            var barObject = new GameObject(f.World, "LeverBar");
            bar = barObject.AddComponent<Bar>();
            ui.Verticalset!.AddComponent(new Controlsdrag { verticalScrollBar = barObject });
            new GameObject(f.World, "Keys").AddComponent<KeyboardControls>();
        }
        if (leverFirst) Lever();
        var train = f.BuildTrain(1);
        if (!leverFirst) Lever();
        f.Steps(1);
        f.Release();
        f.Steps(2);
        Assert.Equal(0f, train.Applyspeed);

        // The key goes down: this frame's steps ran before it, its Update moves the lever.
        f.World.Input.SetKey(Key.Up, true);
        f.Steps(1);
        Assert.True(bar!.Value > 0f, "the key did not move the lever");
        Assert.Equal(0f, train.Applyspeed);
        var before = f.Body(0).Velocity.Length();

        // The next frame's one physics step pushes the train.
        f.Steps(1);
        Assert.True(train.Applyspeed > 0f, $"no push in the step after the press (lever {bar.Value})");
        Assert.True(f.Body(0).Velocity.Length() > before);
    }
}
