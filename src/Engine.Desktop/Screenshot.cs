using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG. Call after drawing and before EndDrawing.</summary>
internal static class Screenshot
{
    /// <summary>Null on success, else why the file could not be written.</summary>
    public static string? Save(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot {file}: {e.Message}";
        }
        // The batch holds the frame's last quads until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"cannot write the screenshot {file}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
