using System.Numerics;
using Raylib_cs;

namespace Varkel.Desktop;

/// <summary>
/// Lights what it draws by the light buffer at the same spot on screen, so lit and unlit things can be
/// drawn together in their sorting order: a glowing pane behind a character stays behind it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D lightMap;
        uniform vec2 targetSize;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = texture(lightMap, gl_FragCoord.xy / targetSize).rgb;
            finalColor = vec4(texel.rgb * light, texel.a);
        }
        """;

    private readonly int lightMapLocation;
    private readonly int targetSizeLocation;
    private Texture2D lightMap;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        lightMapLocation = Raylib.GetShaderLocation(Shader, "lightMap");
        targetSizeLocation = Raylib.GetShaderLocation(Shader, "targetSize");
    }

    public Shader Shader { get; }

    /// <summary>Starts lighting by this light buffer on a target of this size.</summary>
    public void Begin(Texture2D light, int targetWidth, int targetHeight)
    {
        lightMap = light;
        Raylib.BeginShaderMode(Shader);
        Raylib.SetShaderValue(Shader, targetSizeLocation, new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
        Bind();
    }

    /// <summary>
    /// Before each lit item: the drawing batch forgets its extra textures whenever it is flushed (a texture
    /// change flushes it), so the light buffer is bound again for what comes next.
    /// </summary>
    public void Bind() => Raylib.SetShaderValueTexture(Shader, lightMapLocation, lightMap);

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(Shader);
}
