using System.Numerics;
using Raylib_cs;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Player;

namespace Varkel.Desktop;

/// <summary>
/// F3: the player's blackboard flags and the frame time, over the game, and the last lines of the
/// debug log along the bottom. Never drawn unless toggled.
/// </summary>
internal sealed class DeveloperOverlay
{
    /// <summary>How many of the newest log lines the overlay shows.</summary>
    public const int LogLines = 8;

    private const float LineHeight = 22f;
    private const float RefreshSeconds = 0.25f;

    private readonly PlayerStateReadout readout = new();
    private readonly RecentLogSink? recentLog;
    private readonly string[] logLines = new string[LogLines];
    private int logLineCount;
    private int logVersion = -1;
    private string frameText = "frame -";
    private float sinceRefresh = RefreshSeconds;
    private float worstMs;

    public DeveloperOverlay(RecentLogSink? recentLog)
    {
        this.recentLog = recentLog;
    }

    public bool Visible { get; private set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(World world, TextDrawer text, float realFrameSeconds)
    {
        if (!Visible)
            return;
        // The time text changes a few times a second, not every frame, so it is built rarely.
        worstMs = MathF.Max(worstMs, realFrameSeconds * 1000f);
        sinceRefresh += realFrameSeconds;
        if (sinceRefresh >= RefreshSeconds)
        {
            frameText = $"frame {realFrameSeconds * 1000f:0.0} ms  worst {worstMs:0.0} ms  fps {Raylib.GetFPS()}";
            sinceRefresh = 0f;
            worstMs = 0f;
        }
        var panel = new Color(0, 0, 0, 170);
        var bright = new Color(220, 230, 215, 255);
        var dim = new Color(120, 130, 120, 255);
        DrawLog(text, panel, bright);
        PlayerBaseState? state = world.FindObjectOfType<PlayerBaseState>();
        int rows = state is null ? 2 : (readout.Count + 1) / 2 + 2;
        Raylib.DrawRectangle(16, 16, 640, (int)(rows * LineHeight + 20f), panel);
        text.Draw(frameText, new Vector2(30f, 36f), LineHeight - 4f, 0, bright);
        if (state is null)
        {
            text.Draw("no player in this scene", new Vector2(30f, 36f + LineHeight), LineHeight - 4f, 0, dim);
            return;
        }
        readout.Read(state);
        int half = (readout.Count + 1) / 2;
        for (int i = 0; i < readout.Count; i++)
        {
            float x = i < half ? 30f : 340f;
            float y = 36f + LineHeight * (1 + (i < half ? i : i - half));
            text.Draw(readout.Line(i), new Vector2(x, y), LineHeight - 4f, 0, readout.IsOn(i) ? bright : dim);
        }
    }

    private void DrawLog(TextDrawer text, Color panel, Color color)
    {
        if (recentLog is null)
            return;
        // Copied only when a line came in; the strings themselves were made when they were logged.
        int version = recentLog.Version;
        if (version != logVersion)
        {
            logVersion = version;
            logLineCount = recentLog.CopyTo(logLines);
        }
        if (logLineCount == 0)
            return;
        float top = DesktopHost.ReferenceHeight - 16f - 20f - LogLines * LineHeight;
        Raylib.DrawRectangle(16, (int)top, DesktopHost.ReferenceWidth - 32, (int)(LogLines * LineHeight + 20f), panel);
        for (int i = 0; i < logLineCount; i++)
            text.Draw(logLines[i], new Vector2(30f, top + 10f + LineHeight * i), LineHeight - 4f, 0, color);
    }
}
