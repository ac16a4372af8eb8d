using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG. Call after drawing and before EndDrawing.</summary>
internal static class Screenshot
{
    /// <summary>Null on success, else why the file could not be written.</summary>
    public static string? Save(string file)
    {
        if (OutputFile.Prepare(file, "screenshot", out var why) is not { } full) return why;
        // The batch holds the frame's last quads until it is flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"cannot write the screenshot {TextEscape.Printable(file)}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
