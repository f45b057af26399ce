using System.Numerics;
using Raylib_cs;
using Varkel.Display;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;
using Varkel.Engine.Storage;
using Varkel.Engine.UI;
using Varkel.Engine.Video;

namespace Varkel.Desktop;

/// <summary>
/// The window and its loop. The game is composed at a 1920×1080 reference resolution and letterboxed
/// into the window, so every stage shows the same view on any screen. F11 or Alt+Enter toggles
/// fullscreen (kept in the display settings, which also hold vertical sync and the brightness laid on the
/// finished frame). With a fixed step the clock is simulated, so an automated run is repeatable.
/// </summary>
internal sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base("no window could be opened: there is no display (for automation, run under xvfb-run)")
    {
    }
}

internal sealed class DesktopHost : IDisposable
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;
    private const float FixedFrame = 1f / 60f;

    private readonly World world;
    private readonly ManualClock? manualClock;
    private readonly RenderTargets targets;
    private readonly Textures textures;
    private readonly WorldRenderer renderer;
    private readonly TextDrawer text;
    private readonly LitShader litShader;
    private readonly DesktopInput input = new();
    private readonly RaylibAudioOutput? audio;
    private readonly UiRenderer ui;
    private readonly DeveloperOverlay overlay;
    private readonly BrightnessPass brightness;
    private readonly DisplaySettings display;
    private readonly LedgeRims ledgeRims;
    private readonly ScreenFlash screenFlash;
    private int appliedDisplayVersion = int.MinValue;
    private int targetFps;

    /// <param name="recentLog">The game's last log lines, for the F3 overlay.</param>
    /// <param name="libraryLog">Where raylib's and the sound system's own lines go (the world's log if not given).</param>
    public DesktopHost(World world, ManualClock? manualClock, string contentRoot, RecentLogSink? recentLog = null, DebugLog? libraryLog = null)
    {
        this.world = world;
        this.manualClock = manualClock;
        overlay = new DeveloperOverlay(recentLog);
        libraryLog ??= world.Log;
        if (!Raylib.IsWindowReady())
            OpenWindow(libraryLog);
        targets = new RenderTargets(ReferenceWidth, ReferenceHeight);
        // Drawings are rasterised for the world target's density: its height over the standard view of
        // ten world units (an orthographic size of 5), so a prop is drawn one texel to one pixel.
        textures = new Textures(contentRoot, world.Content?.ArtRoot, targets.Height / 10f, world.Log);
        text = new TextDrawer(contentRoot);
        litShader = new LitShader();
        renderer = new WorldRenderer(targets, textures, text, litShader);
        ui = new UiRenderer(textures, text);
        brightness = new BrightnessPass(ReferenceWidth, ReferenceHeight);
        display = DisplaySettings.For(world);
        ledgeRims = LedgeRims.For(world);
        screenFlash = ScreenFlash.For(world);
        ApplyDisplaySettings();
        audio = RaylibAudioOutput.TryOpen(contentRoot, world.Log, libraryLog);
        if (audio is not null)
            AudioSystem.For(world).Output = audio;
        // Real time decodes ahead on a worker; a fixed step decodes each frame when due, so what a
        // screenshot shows depends only on the frame count.
        VideoSettings.For(world).DecodeOnWorker = manualClock is null;
        ApplyTargetFrameRate();
    }

    /// <summary>
    /// Opens the window on this thread, which then draws every frame; a host made later uses it. Under
    /// software OpenGL this is the longest wait of the start, so the game builds its first scene meanwhile.
    /// </summary>
    /// <param name="libraryLog">Where raylib's own lines go from now on.</param>
    public static void OpenWindow(DebugLog libraryLog)
    {
        RaylibLog.Attach(libraryLog);
        // Without a display raylib's window set-up does not fail cleanly; say so before trying.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException();
        // No multisampling on the window: everything is drawn into the render targets and the window only
        // shows that picture on one upright quad, which sampling more often cannot smooth. Asking for it
        // costs about a tenth of a second in the window's set-up under software OpenGL, and every frame's copy.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Varkel");
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException();
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game's menus, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Closes a window opened by <see cref="OpenWindow"/> when no host was made for it.</summary>
    public static void CloseWindow()
    {
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }

    /// <summary>Lets the mouse stand in for a finger, so touch controls can be played on a desktop.</summary>
    public bool MouseAsTouch
    {
        get => InputSystem.For(world).Devices.MouseAsTouch;
        set => InputSystem.For(world).Devices.MouseAsTouch = value;
    }

    /// <summary>A replay that drives the devices instead of the keyboard and pads (automation).</summary>
    public IScriptedInput? Script { get; set; }

    /// <summary>Whether the frame saved by --screenshot was one flat colour (nothing drawn).</summary>
    public bool LastFrameUniform { get; private set; }

    public bool PostEffects
    {
        get => renderer.PostEffects;
        set => renderer.PostEffects = value;
    }

    /// <summary>
    /// Frames before this one are simulated but not drawn. An automated run that only wants its last frame sets it:
    /// drawing in software under a virtual screen costs far more than the frame itself.
    /// </summary>
    public int DrawFrom { get; set; }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent. Returns frames run.</summary>
    public int Run(int? maxFrames, string? screenshotPath, out bool screenshotSaved)
    {
        screenshotSaved = false;
        int frames = 0;
        RenderSystem render = RenderSystem.For(world);
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            HandleWindowKeys();
            float dt;
            if (manualClock is not null)
            {
                dt = FixedFrame;
                manualClock.Advance(dt);
            }
            else
            {
                dt = Raylib.GetFrameTime();
            }
            input.Suspended = Script is not null;
            input.Fill(InputSystem.For(world).Devices, Letterbox(), ReferenceWidth, ReferenceHeight);
            Script?.BeforeFrame(world, frames);
            world.Frame(dt);
            ApplyTargetFrameRate();
            ApplyDisplaySettings();
            if (frames < DrawFrom)
            {
                // Simulated only: the window still answers, nothing is drawn.
                frames++;
                Raylib.PollInputEvents();
                continue;
            }

            renderer.Draw(render.Frame);
            Raylib.BeginTextureMode(targets.Final);
            LedgeRimPass.Draw(ledgeRims, render.Frame, ReferenceWidth, ReferenceHeight);
            DrawScreenFlash();
            ui.Draw(EventSystem.For(world).DrawItems, ReferenceHeight);
            renderer.DrawCanvas(render.CanvasFrame);
            UiRenderer.DrawJoystick(InputSystem.For(world).Devices.Joystick, ReferenceHeight);
            overlay.Draw(world, text, Raylib.GetFrameTime());
            WorldRenderer.MakeOpaque(ReferenceWidth, ReferenceHeight);
            Raylib.EndTextureMode();
            RenderTexture2D shown = brightness.Apply(targets.Final, display.Brightness);
            while (render.TryTakeScreenshotRequest(out string name) && world.Data is not null)
                Screenshot.Save(shown, Screenshot.GamePath(world.Data, name));
            frames++;
            bool last = maxFrames is not null && frames >= maxFrames;
            if (last && screenshotPath is not null)
            {
                LastFrameUniform = Screenshot.IsUniform(shown);
                screenshotSaved = Screenshot.Save(shown, screenshotPath);
            }
            Present(shown);
        }
        return frames;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            display.Fullscreen = !display.Fullscreen;
            display.Save();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            overlay.Toggle();
    }

    // Window mode and vertical sync follow the settings whenever they change (the settings page, F11).
    private void ApplyDisplaySettings()
    {
        if (display.Version == appliedDisplayVersion)
            return;
        appliedDisplayVersion = display.Version;
        if (display.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        if (display.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // A full-screen flash over the world, under the menus.
    private void DrawScreenFlash()
    {
        float strength = screenFlash.Strength;
        if (strength <= 0f)
            return;
        var c = screenFlash.Color;
        Raylib.DrawRectangle(0, 0, ReferenceWidth, ReferenceHeight, WorldRenderer.ToRay(c with { a = strength }));
    }

    private void ApplyTargetFrameRate()
    {
        // A simulated clock needs no pacing: automated runs go as fast as the machine draws.
        int fps = manualClock is not null ? 0 : world.Time.TargetFrameRate;
        if (fps == targetFps)
            return;
        targetFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Where the reference frame sits in the window: as large as fits, centred, bars around it.</summary>
    private static Rectangle Letterbox()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Min(w / (float)ReferenceWidth, h / (float)ReferenceHeight);
        float dw = ReferenceWidth * scale, dh = ReferenceHeight * scale;
        return new Rectangle((w - dw) * 0.5f, (h - dh) * 0.5f, dw, dh);
    }

    private void Present(RenderTexture2D shown)
    {
        Rectangle dest = Letterbox();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, ReferenceWidth, -ReferenceHeight), dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        audio?.Dispose();
        text.Dispose();
        litShader.Dispose();
        brightness.Dispose();
        renderer.Dispose();
        textures.Dispose();
        ui.Dispose();
        targets.Dispose();
        Raylib.CloseWindow();
    }
}
