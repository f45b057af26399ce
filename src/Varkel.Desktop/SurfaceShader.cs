using System.Numerics;
using Raylib_cs;
using Varkel.Engine.Rendering;

namespace Varkel.Desktop;

/// <summary>
/// Paints a rectangle as a material rather than a flat fill: a pattern in world space (tiles, concrete,
/// planks, paper, sheet metal) under grime, an edge profile (bevelled sides, a lit lip along a walkable
/// top, the face darkening below it), then the light buffer as the lit shader applies it. The rectangle
/// tells the shader what it is through its texture coordinates: the whole part is the material and the lip
/// width, the fraction is the place across the rectangle; its size comes from how fast that changes per pixel.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    /// <summary>The lip is sent in steps of this many world units.</summary>
    public const float LipStep = 0.02f;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D lightMap;
        uniform vec2 targetSize;
        uniform float useLight;
        uniform vec2 viewOrigin;
        uniform float worldPerPixel;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        float fbm(vec2 p) { return noise(p) * 0.5 + noise(p * 2.03 + 7.1) * 0.3 + noise(p * 4.1 + 3.7) * 0.2; }

        vec3 tile(vec2 w, vec3 base)
        {
            vec2 cell = w / 0.5;
            vec2 g = abs(fract(cell) - 0.5);
            float grout = smoothstep(0.455, 0.49, max(g.x, g.y));
            float each = hash(floor(cell));
            vec3 c = base * (0.9 + 0.2 * each);
            if (each > 0.94)
                c *= 0.72;
            return mix(c, base * 0.5, grout * 0.85);
        }

        vec3 concrete(vec2 w, vec3 base)
        {
            return base * (0.68 + 0.55 * fbm(w * 1.1)) * (0.86 + 0.28 * noise(w * 19.0));
        }

        vec3 wood(vec2 w, vec3 base)
        {
            float row = floor(w.y / 0.24);
            float joint = abs(fract(w.x / 1.9 + hash(vec2(row, 3.0))) - 0.5);
            float seam = max(smoothstep(0.42, 0.48, abs(fract(w.y / 0.24) - 0.5)), smoothstep(0.492, 0.499, joint));
            float grain = noise(vec2(w.x * 1.7, w.y * 38.0 + row * 13.0));
            vec3 c = base * (0.8 + 0.3 * grain) * (0.88 + 0.24 * hash(vec2(row, floor(w.x / 1.9 + hash(vec2(row, 3.0))))));
            return mix(c, base * 0.45, seam * 0.8);
        }

        vec3 wallpaper(vec2 w, vec3 base)
        {
            float stripe = smoothstep(0.18, 0.24, abs(fract(w.x / 0.42) - 0.5));
            vec3 c = base * (0.95 + 0.09 * stripe);
            float damp = fbm(w * vec2(0.6, 0.35));
            c *= 1.0 - 0.22 * smoothstep(0.55, 0.75, damp);
            c = mix(c, base * 0.7, 0.5 * (smoothstep(0.545, 0.555, damp) - smoothstep(0.56, 0.575, damp)));
            return c;
        }

        vec3 metal(vec2 w, vec3 base)
        {
            vec2 panel = vec2(w.x / 1.2, w.y / 0.6);
            vec2 g = abs(fract(panel) - 0.5);
            float seam = smoothstep(0.475, 0.495, max(g.x, g.y * 0.98));
            vec2 rivet = (fract(panel) - vec2(0.08, 0.5)) * vec2(1.2, 0.6);
            float stud = 1.0 - smoothstep(0.012, 0.022, length(rivet));
            vec3 c = base * (0.9 + 0.16 * noise(w * vec2(0.7, 9.0)));
            c = mix(c, base * 0.5, seam * 0.8);
            return c + base * 0.9 * stud;
        }

        void main()
        {
            float material = floor(fragTexCoord.x * 0.5);
            float lipCode = floor(fragTexCoord.y * 0.5);
            vec2 uv = fragTexCoord - vec2(material, lipCode) * 2.0;
            vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
            vec2 size = worldPerPixel / max(perPixel, vec2(1e-6));
            vec2 local = clamp(uv, 0.0, 1.0) * size;
            vec2 w = viewOrigin + gl_FragCoord.xy * worldPerPixel;
            vec3 base = fragColor.rgb;
            vec3 c = base;
            if (material < 1.5) c = tile(w, base);
            else if (material < 2.5) c = concrete(w, base);
            else if (material < 3.5) c = wood(w, base);
            else if (material < 4.5) c = wallpaper(w, base);
            else c = metal(w, base);

            // Grime in drifts, and settling toward the foot of every piece.
            c *= 1.0 - 0.35 * smoothstep(0.45, 0.8, fbm(w * 0.45 + 11.0));
            c *= mix(0.8, 1.0, smoothstep(0.0, 0.9, local.y));
            // Bevelled sides catch a little less light.
            float side = min(local.x, size.x - local.x);
            c *= mix(0.7, 1.0, smoothstep(0.0, 0.07, side));

            float lip = lipCode * 0.02;
            float fromTop = size.y - local.y;
            if (lip > 0.0)
            {
                // A walkable top: the face falls into the dark below its lit edge, shadowed just under it.
                c *= mix(1.0, 0.68, smoothstep(0.3, 3.0, fromTop));
                c *= 1.0 - 0.35 * smoothstep(lip, lip + 0.02, fromTop) * (1.0 - smoothstep(lip + 0.02, lip + 0.22, fromTop));
            }
            else
            {
                c *= 1.0 + 0.25 * (1.0 - smoothstep(0.0, 0.05, fromTop));
            }
            vec3 light = vec3(1.0);
            if (useLight > 0.5)
            {
                light = texture(lightMap, gl_FragCoord.xy / targetSize).rgb;
                // What is stood on never sinks fully into the dark: its shape is the level.
                if (lip > 0.0)
                    light = max(light, vec3(0.6));
            }
            c *= light;
            if (lip > 0.0)
            {
                // The lip shows even where no lamp reaches, brighter where one does.
                float edge = 1.0 - smoothstep(lip - worldPerPixel, lip, fromTop);
                vec3 lit = min((base * 1.25 + 0.06) * (0.5 + 0.7 * light), vec3(0.62));
                c = mix(c, lit, edge);
            }
            finalColor = vec4(c, fragColor.a);
        }
        """;

    private readonly int lightMapLocation;
    private readonly int targetSizeLocation;
    private readonly int useLightLocation;
    private readonly int viewOriginLocation;
    private readonly int worldPerPixelLocation;
    private Texture2D lightMap;
    private bool lighting;

    public SurfaceShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        lightMapLocation = Raylib.GetShaderLocation(Shader, "lightMap");
        targetSizeLocation = Raylib.GetShaderLocation(Shader, "targetSize");
        useLightLocation = Raylib.GetShaderLocation(Shader, "useLight");
        viewOriginLocation = Raylib.GetShaderLocation(Shader, "viewOrigin");
        worldPerPixelLocation = Raylib.GetShaderLocation(Shader, "worldPerPixel");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Starts painting surfaces on a target of this size seen through this camera; lit by the light buffer
    /// when one is given (the playfield), as they are otherwise (the backdrop, behind the haze).
    /// </summary>
    public void Begin(Camera2D camera, int targetWidth, int targetHeight, Texture2D? light)
    {
        float worldPerPixel = 1f / MathF.Max(camera.Zoom, 1e-4f);
        // The target's bottom-left pixel, in world units with y up.
        var origin = new Vector2(camera.Target.X - camera.Offset.X * worldPerPixel, -camera.Target.Y - (targetHeight - camera.Offset.Y) * worldPerPixel);
        Raylib.BeginShaderMode(Shader);
        Raylib.SetShaderValue(Shader, targetSizeLocation, new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, viewOriginLocation, origin, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, worldPerPixelLocation, worldPerPixel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, useLightLocation, light is null ? 0f : 1f, ShaderUniformDataType.Float);
        lighting = light is not null;
        if (light is { } l)
            lightMap = l;
        Bind();
    }

    /// <summary>The batch forgets its extra textures when flushed; bind the light again before each surface.</summary>
    public void Bind()
    {
        if (lighting)
            Raylib.SetShaderValueTexture(Shader, lightMapLocation, lightMap);
    }

    public static void End() => Raylib.EndShaderMode();

    /// <summary>One surface, centred at a point (raylib's y down), rotated by degrees clockwise on screen.</summary>
    public static void Draw(Vector2 centre, Vector2 size, float degrees, Color color, SurfaceMaterial material, float lip)
    {
        float m = (float)(int)material * 2f;
        float l = MathF.Round(Math.Clamp(lip, 0f, 1f) / LipStep) * 2f;
        float rad = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 hx = new Vector2(cos, sin) * (size.X * 0.5f);
        Vector2 hy = new Vector2(-sin, cos) * (size.Y * 0.5f);
        // Screen top is the surface's top: v runs 1 there and 0 at the foot.
        Vector2 topLeft = centre - hx - hy, bottomLeft = centre - hx + hy, bottomRight = centre + hx + hy, topRight = centre + hx - hy;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(m, l + 1f);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(m, l);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(m + 1f, l);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(m + 1f, l + 1f);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
