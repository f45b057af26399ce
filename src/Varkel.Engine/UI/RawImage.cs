using Varkel.Engine.Video;

namespace Varkel.Engine.UI;

/// <summary>
/// Shows a picture that code fills: a video player's target picture. With <see cref="preserveAspect"/>
/// the picture is letterboxed inside the rectangle to its own aspect (bars left and right, or above and
/// below, are not drawn). Without a picture on show it draws black, so a released picture never lets
/// an old frame through.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The player whose target picture this shows; unset, the nearest player on this object or above it.</summary>
    public VideoPlayer? videoPlayer;

    public bool preserveAspect = true;

    [NonSerialized] private VideoTexture? texture;
    [NonSerialized] private VideoPlayer? foundPlayer;

    /// <summary>The picture shown: set by code, else the player's target picture.</summary>
    public VideoTexture? Texture
    {
        get => texture ?? Player?.targetTexture;
        set => texture = value;
    }

    private VideoPlayer? Player
    {
        get
        {
            if (videoPlayer is not null)
                return videoPlayer;
            if (foundPlayer is null || foundPlayer.IsDestroyed)
                foundPlayer = GetComponentInParent<VideoPlayer>();
            return foundPlayer;
        }
    }

    /// <summary>Where the picture goes inside <paramref name="rect"/>: centred, as large as fits at its aspect.</summary>
    public static UIRect Letterbox(UIRect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        float rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            float w = rect.Height * aspect;
            return new UIRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UIRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
