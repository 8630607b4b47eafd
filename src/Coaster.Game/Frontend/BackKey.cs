using Coaster.Game.Session;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>The back action (Escape, a gamepad's back button) of a screen that has no controller of its own: opens <see cref="Scene"/>.</summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The screen the back action opens.</summary>
    public string Scene = "Menu";

    protected override void Update()
    {
        if (World.Input.GetActionDown(ControlActions.Back) && World.Scenes.IsRegistered(Scene)) World.Scenes.LoadScene(Scene);
    }
}
