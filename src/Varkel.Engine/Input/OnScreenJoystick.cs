using System.Numerics;

namespace Varkel.Engine.Input;

/// <summary>
/// The on-screen stick of touch play. A touch that begins on the left half of the screen takes it: the
/// stick's base sits where the finger went down and the knob follows the finger, up to
/// <see cref="Radius"/> pixels away. <see cref="Horizontal"/> and <see cref="Vertical"/> are the knob's
/// offset over the radius, each in [−1, 1]. The host draws it from <see cref="Center"/>, <see cref="Knob"/>
/// and <see cref="Radius"/>.
/// </summary>
public sealed class OnScreenJoystick
{
    private int fingerId = -1;

    /// <summary>Says whether a touch at this point belongs to something else (a button drawn over the stick's area).</summary>
    public Func<Vector2, bool>? IsPointTaken { get; set; }

    /// <summary>When false it takes no touch and reads 0.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Knob travel as a fraction of the screen height.</summary>
    public float RadiusFraction { get; set; } = 0.1f;

    public float Radius { get; private set; } = 108f;

    public bool IsHeld => fingerId >= 0;

    public int FingerId => fingerId;

    /// <summary>Where the base is drawn: the held touch's start, else a rest place low on the left.</summary>
    public Vector2 Center { get; private set; }

    public Vector2 Knob => Center + new Vector2(Horizontal, Vertical) * Radius;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public Vector2 Value => new(Horizontal, Vertical);

    internal void Update(Touchscreen screen, int screenWidth, int screenHeight)
    {
        Radius = Math.Max(1f, screenHeight * RadiusFraction);
        if (!Enabled)
        {
            Release(screenWidth, screenHeight);
            return;
        }
        bool seen = false;
        foreach (ref readonly Touch t in screen.Touches)
        {
            if (fingerId < 0 && t.Phase == TouchPhase.Began && t.Position.X < screenWidth / 2 && !(IsPointTaken?.Invoke(t.Position) ?? false))
            {
                fingerId = t.FingerId;
                Center = t.Position;
            }
            if (t.FingerId != fingerId)
                continue;
            seen = true;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(screenWidth, screenHeight);
                return;
            }
            Vector2 offset = (t.Position - Center) / Radius;
            float length = offset.Length();
            if (length > 1f)
                offset /= length;
            Horizontal = Math.Clamp(offset.X, -1f, 1f);
            Vertical = Math.Clamp(offset.Y, -1f, 1f);
        }
        if (!seen)
            Release(screenWidth, screenHeight);
    }

    private void Release(int screenWidth, int screenHeight)
    {
        fingerId = -1;
        Horizontal = Vertical = 0f;
        Center = new Vector2(screenWidth * 0.15f, screenHeight * 0.25f);
    }
}
