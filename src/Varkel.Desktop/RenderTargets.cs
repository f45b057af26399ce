using Raylib_cs;

namespace Varkel.Desktop;

/// <summary>The off-screen buffers a frame is composed in, made once for the reference resolution.</summary>
internal sealed class RenderTargets : IDisposable
{
    public RenderTargets(int width, int height)
    {
        Width = width;
        Height = height;
        Backdrop = Raylib.LoadRenderTexture(width, height);
        Scene = Raylib.LoadRenderTexture(width, height);
        // Light is smooth; half resolution, filtered up, costs a quarter and looks the same.
        Light = Raylib.LoadRenderTexture(width / 2, height / 2);
        Final = Raylib.LoadRenderTexture(width, height);
        // The farthest layer is blurred anyway: half resolution is enough.
        FarLayer = Raylib.LoadRenderTexture(width / 2, height / 2);
        Raylib.SetTextureFilter(FarLayer.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(Backdrop.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(Scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(Light.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(Final.Texture, TextureFilter.Bilinear);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Sky, far layers and fog: seen through the haze, not lit by lamps.</summary>
    public RenderTexture2D Backdrop { get; }

    /// <summary>The playfield on a transparent ground, multiplied by the light before it is laid over the backdrop.</summary>
    public RenderTexture2D Scene { get; }
    public RenderTexture2D Light { get; }
    public RenderTexture2D Final { get; }

    /// <summary>The sky layer's silhouettes, drawn small and blurred as they are laid into the backdrop.</summary>
    public RenderTexture2D FarLayer { get; }

    public RenderTexture2D? Inset { get; private set; }

    public RenderTexture2D InsetOfSize(int width, int height)
    {
        if (Inset is { } t && t.Texture.Width == width && t.Texture.Height == height)
            return t;
        if (Inset is { } old)
            Raylib.UnloadRenderTexture(old);
        Inset = Raylib.LoadRenderTexture(width, height);
        return Inset.Value;
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(Backdrop);
        Raylib.UnloadRenderTexture(Scene);
        Raylib.UnloadRenderTexture(Light);
        Raylib.UnloadRenderTexture(Final);
        Raylib.UnloadRenderTexture(FarLayer);
        if (Inset is { } t)
            Raylib.UnloadRenderTexture(t);
    }
}
