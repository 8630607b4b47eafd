using System.Globalization;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Session;

/// <summary>The ghost of each level's best run, kept in the store as text ("Ghost.W{world}.L{level}", base64).</summary>
public static class RunGhosts
{
    /// <summary>Physics steps between two ghost samples (ten a second).</summary>
    public const int Period = 5;

    public static string Key(int world, int level) => string.Create(CultureInfo.InvariantCulture, $"Ghost.W{world}.L{level}");

    public static void Save(World world, GhostTrack track)
    {
        var text = Convert.ToBase64String(track.Encode());
        world.Services.Storage.SetString(Key(track.World, track.Level), text);
        world.Services.Log.Info($"Ghost of world {track.World} level {track.Level} kept: {track.Samples} samples, {text.Length} characters");
    }

    /// <summary>The level's ghost, or null when it has none; a damaged or foreign one is logged and ignored.</summary>
    public static GhostTrack? Load(World world, int worldNo, int level)
    {
        var store = world.Services.Storage;
        var key = Key(worldNo, level);
        if (!store.HasKey(key)) return null;
        var text = store.GetString(key, "");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            world.Services.Log.Warning($"Ghost \"{key}\" is ignored: it is not base64 text");
            return null;
        }
        var track = GhostTrack.Decode(bytes, worldNo, level, out var why);
        if (track == null) world.Services.Log.Warning($"Ghost \"{key}\" is ignored: {why}");
        return track;
    }
}
