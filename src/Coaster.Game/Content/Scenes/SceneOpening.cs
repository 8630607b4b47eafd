using Coaster.Game.Content.Data;
using Coaster.Game.Content.Ui;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using static Coaster.Game.Content.Ui.FrontKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// How the screens begin: a menu screen with its state objects, quit page, texts, camera, sky, canvas
/// and backdrop; a lit 3-D screen with its sky, fog, ambient light and sun. Each screen's look comes
/// from content/looks/scenes.json (<see cref="SceneLook"/>) under the scene's name.
/// </summary>
internal static class SceneOpening
{
    /// <summary>Opens a menu screen; the canvas ("Canvas") holds the backdrop first, behind all else.</summary>
    public static (GameObject Root, FrontTexts Texts) Ui(World world, string scene)
    {
        StateObjects.Create(world);
        QuitPageBuilder.Ensure(world);
        var texts = new FrontTexts(world);
        MainCamera(world);
        var look = SceneLook.Of(scene);
        if (look.Sky != null) world.RenderSettings.Sky = look.Sky;
        var root = Canvas(world, "Canvas");
        if (look.Backdrop is var (top, bottom)) Backdrop(root, "Backdrop", top, bottom);
        return (root, texts);
    }

    /// <summary>Sets the sky, fog and ambient light of a 3-D screen and puts up its sun ("Sun").</summary>
    public static GameObject Lit(World world, string scene)
    {
        var look = SceneLook.Of(scene);
        var rs = world.RenderSettings;
        if (look.Sky != null) rs.Sky = look.Sky;
        if (look.Fog is var (colour, start, end))
        {
            rs.Fog = true;
            rs.FogColor = colour;
            rs.FogStart = start;
            rs.FogEnd = end;
        }
        if (look.Ambient is { } ambient) rs.Ambient = ambient;
        var sun = new GameObject(world, "Sun");
        sun.AddComponent<Light>();
        if (look.SunAngles is { } angles) sun.Transform.EulerAngles = angles;
        return sun;
    }

    /// <summary>The screen's camera ("Main Camera"), with the audio listener unless the screen plays no sound.</summary>
    public static Camera MainCamera(World world, bool listener = true)
    {
        var go = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        if (listener) go.AddComponent<Coaster.Runtime.Audio.AudioListener>();
        return camera;
    }
}
