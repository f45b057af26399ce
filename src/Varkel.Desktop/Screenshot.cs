using Raylib_cs;
using Varkel.Engine.Storage;

namespace Varkel.Desktop;

/// <summary>Writes a render target to a PNG through a temporary file, so a crash never leaves half an image.</summary>
internal static class Screenshot
{
    /// <summary>True when every pixel has the same colour: a blank frame, which a check must not accept.</summary>
    public static unsafe bool IsUniform(RenderTexture2D target)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Color* pixels = Raylib.LoadImageColors(image);
            try
            {
                int n = image.Width * image.Height;
                Color first = pixels[0];
                for (int i = 1; i < n; i++)
                {
                    Color c = pixels[i];
                    if (c.R != first.R || c.G != first.G || c.B != first.B)
                        return false;
                }
                return true;
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static bool Save(RenderTexture2D target, string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null)
            Directory.CreateDirectory(folder);
        // raylib picks the format from the extension, so the temporary name keeps ".png".
        string temp = Path.Combine(folder ?? ".", "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N") + ".png");
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, temp))
                return false;
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>Where a screenshot the game asks for goes: the data folder, under a safe single file name.</summary>
    public static string GamePath(AppData data, string name) => data.PathOf(ScreenshotNames.Sanitise(name) + ".png");
}
