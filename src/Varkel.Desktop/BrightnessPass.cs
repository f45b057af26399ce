using System.Numerics;
using Raylib_cs;

namespace Varkel.Desktop;

/// <summary>
/// The last step of a frame: the player's brightness, applied to the finished picture (world and menus)
/// as a lift of the dark tones, c^(1/brightness), so black stays black and a shadow's shapes come up
/// before the lamps wash out. The scene's lights never change. At brightness 1 the frame passes through
/// untouched and nothing extra is drawn.
/// </summary>
internal sealed class BrightnessPass : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float inverseBrightness;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(pow(max(c, vec3(0.0)), vec3(inverseBrightness)), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int inverseLocation;
    private readonly int width;
    private readonly int height;
    private RenderTexture2D? output;

    public BrightnessPass(int width, int height)
    {
        this.width = width;
        this.height = height;
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        inverseLocation = Raylib.GetShaderLocation(shader, "inverseBrightness");
    }

    /// <summary>The frame as shown: <paramref name="composed"/> itself at brightness 1, else a brightened copy.</summary>
    public RenderTexture2D Apply(RenderTexture2D composed, float brightness)
    {
        if (MathF.Abs(brightness - 1f) < 1e-3f || !float.IsFinite(brightness) || brightness <= 0f)
            return composed;
        if (output is not { } target)
        {
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            output = target;
        }
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, inverseLocation, 1f / brightness, ShaderUniformDataType.Float);
        // Render textures are stored bottom-up; a negative source height turns them the right way.
        Raylib.DrawTexturePro(composed.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return target;
    }

    public void Dispose()
    {
        if (output is { } t)
            Raylib.UnloadRenderTexture(t);
        Raylib.UnloadShader(shader);
    }
}
