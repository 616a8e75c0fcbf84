using Raylib_cs;
using Rollway.Engine;
using Image = Raylib_cs.Image;

namespace Rollway.Desktop;

/// <summary>
/// Writes pictures as PNG files: the drawn screen at the window's resolution, and a camera rendered off screen
/// into a target of any size (24-bit depth), read back as 24-bit RGB. Relative names are taken from the
/// working directory the user started the program in.
/// </summary>
internal sealed class PngWriter
{
    private readonly string workingDirectory;
    private readonly GameLog log;

    public PngWriter(string workingDirectory, GameLog log)
    {
        this.workingDirectory = workingDirectory;
        this.log = log;
    }

    public string Resolve(string name) => Path.GetFullPath(name, workingDirectory);

    /// <summary>Call after everything of the frame is drawn and before it is shown.</summary>
    public bool WriteScreen(string name)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Export(image, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads a render target back (it is stored bottom row first) and writes it as PNG.</summary>
    public bool WriteTarget(RenderTexture2D target, string name)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Export(image, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private bool Export(Image image, string name)
    {
        string path = Resolve(name);
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The picture {path} could not be written: {e.Message}");
            return false;
        }
        if (image.Width <= 0 || image.Height <= 0 || !Raylib.ExportImage(image, path))
        {
            log.Write($"The picture {path} could not be written.");
            return false;
        }
        return true;
    }
}
