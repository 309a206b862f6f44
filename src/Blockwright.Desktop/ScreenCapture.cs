// Saves what has been drawn so far this frame as a PNG file at the path the user gave.
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// Reads the frame buffer before the buffers are swapped (afterwards the back buffer's content is
/// undefined) and writes it with Raylib's PNG writer. Raylib's own TakeScreenshot writes relative to
/// the working folder, so the path is made absolute here and its folder created.
/// </summary>
public static class ScreenCapture
{
    /// <param name="maxWidth">When above 0, the picture is scaled down to at most this width, keeping its shape.</param>
    public static bool SavePng(string path, int maxWidth = 0)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (maxWidth > 0 && image.Width > maxWidth)
                Raylib.ImageResize(ref image, maxWidth, Math.Max(1, (int)((long)image.Height * maxWidth / image.Width)));
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Console.Error.WriteLine($"could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
