namespace Varkel.Engine.Video;

/// <summary>Decodes one JPEG picture into a buffer the caller owns (RGBA, top row first, opaque).</summary>
public interface IJpegDecoder
{
    string Name { get; }

    /// <summary>False when the bytes are not a JPEG of exactly this size.</summary>
    bool Decode(ReadOnlySpan<byte> jpeg, byte[] rgba, int width, int height);
}
