using Raylib_cs;

namespace Coaster.Desktop.Hosting;

/// <summary>Saves what is on screen now (call between drawing and the buffer swap).</summary>
internal static class Screenshot
{
    /// <summary>False when the picture could not be written (the caller says so); never throws.</summary>
    public static bool Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(full)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        // Flush Raylib's 2-D batch first, or the UI drawn last is missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
