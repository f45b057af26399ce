using Varkel.Engine.Art;

namespace Varkel.Engine.Tests.Art;

/// <summary>Small drawings and a throw-away art folder with its own cache folder.</summary>
public sealed class ArtFolder : IDisposable
{
    // A white disc of radius 40 centred in a 100 x 100 drawing.
    public const string Disc = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
          <g id="shape"><circle cx="50" cy="50" r="40" fill="#ffffff"/></g>
        </svg>
        """;

    // A red bar across the top half of a 200 x 100 drawing, with a rim layer.
    public const string Bar = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">
          <g id="shape"><rect x="0" y="0" width="200" height="50" fill="#ff0000"/></g>
          <g id="rim"><rect x="0" y="48" width="200" height="2" fill="#ffffff"/></g>
        </svg>
        """;

    // A sign: a dark box on the left half, a white glow dot on the right half.
    public const string Sign = """
        <svg xmlns="http://www.w3.org/2000/svg" xmlns:inkscape="http://www.inkscape.org/namespaces/inkscape" width="200" height="100">
          <g inkscape:groupmode="layer" inkscape:label="shape"><rect x="0" y="0" width="100" height="100" fill="#101010"/></g>
          <g inkscape:groupmode="layer" inkscape:label="glow-word"><circle cx="150" cy="50" r="30" fill="#ffffff"/></g>
        </svg>
        """;

    public ArtFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "varkel-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Cache = new ArtCache(Path.Combine(Root, "cache"));
        ArtRoot = Path.Combine(Root, "art");
    }

    public string Root { get; }

    public string ArtRoot { get; }

    public ArtCache Cache { get; }

    public ArtFolder Write(string relative, string text)
    {
        string full = Path.Combine(ArtRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}

/// <summary>The real rasteriser, counting how often it is asked.</summary>
public sealed class CountingRasteriser : IArtRasteriser
{
    private readonly SkiaArtRasteriser inner = new();

    public List<string> Calls { get; } = new();

    public byte[] Rasterise(string name, byte[] svg, int width, int height)
    {
        Calls.Add($"{name} {width}x{height}");
        return inner.Rasterise(name, svg, width, height);
    }
}
