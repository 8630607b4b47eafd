using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Hosting;

/// <summary>One frame of the services and the world, in the order every host runs them: advertising, web, the world's frame, the GUI pass.</summary>
public static class FramePump
{
    public static void Run(World world, float frameTime)
    {
        world.Services.Ads.Update(frameTime);
        world.Services.Web.Update();
        world.Frame(frameTime);
        world.GuiPass();
    }
}
