/*
 * Compiles a fragment shader once, when constructed, and runs it over whatever is drawn between
 * Begin and End, so an open window (its OpenGL context) is needed from construction through
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Varkel.Desktop;

/// <summary>A soft nine-tap blur for the farthest layer, applied as it is scaled up into the backdrop.</summary>
internal sealed class BlurShader : IDisposable
{
    /// <summary>
    /// The weights add up to one (0.2 for the centre plus eight neighbours at 0.1), so a flat area
    /// keeps its colour and brightness.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * 0.2;
            sum += texture(texture0, fragTexCoord + vec2(texel.x, 0.0)) * 0.1;
            sum += texture(texture0, fragTexCoord - vec2(texel.x, 0.0)) * 0.1;
            sum += texture(texture0, fragTexCoord + vec2(0.0, texel.y)) * 0.1;
            sum += texture(texture0, fragTexCoord - vec2(0.0, texel.y)) * 0.1;
            sum += texture(texture0, fragTexCoord + texel) * 0.1;
            sum += texture(texture0, fragTexCoord - texel) * 0.1;
            sum += texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)) * 0.1;
            sum += texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)) * 0.1;
            finalColor = sum * colDiffuse * fragColor;
        }
        """;

    private readonly int texelLocation;

    public BlurShader()
    {
        // With null for the vertex stage raylib uses its default one, which supplies fragTexCoord
        // and fragColor under those names.
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLocation = Raylib.GetShaderLocation(Shader, "texel");
    }

    public Shader Shader { get; }

    /// <summary>Blurs what is drawn next by this many source pixels across a texture of this size.</summary>
    public void Begin(int sourceWidth, int sourceHeight, float radius)
    {
        Raylib.BeginShaderMode(Shader);
        // Pixels become texture coordinates: radius 2 on a 1920 × 1080 source gives about
        // (0.00104, 0.00185). Quads are batched and read this value when flushed, so each radius
        // needs its own Begin and End pair.
        Raylib.SetShaderValue(Shader, texelLocation, new Vector2(radius / sourceWidth, radius / sourceHeight), ShaderUniformDataType.Vec2);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(Shader);
}
