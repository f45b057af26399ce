using Raylib_cs;
using Varkel.Engine.Storage;

namespace Varkel.Desktop;

/// <summary>Writes a render target to a PNG through a temporary file, so a crash never leaves half an image.</summary>
internal static class Screenshot
{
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
