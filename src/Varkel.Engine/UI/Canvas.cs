using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Engine.UI;

/// <summary>
/// The root of a piece of user interface, drawn over the world. Its children are laid out in canvas
/// units of <see cref="referenceResolution"/>; the canvas is scaled to the screen, matching width or
/// height (or between them) by <see cref="matchWidthOrHeight"/>. Higher <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public int sortingOrder;
    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales by width, 1 by height, between them on a logarithmic scale.</summary>
    public float matchWidthOrHeight = 0.5f;

    [NonSerialized] internal int RegistrationIndex;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Vector2 screen = ScreenSize;
            float rw = Math.Max(1f, referenceResolution.X), rh = Math.Max(1f, referenceResolution.Y);
            float logW = MathF.Log2(screen.X / rw), logH = MathF.Log2(screen.Y / rh);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    public Vector2 ScreenSize
    {
        get
        {
            InputDevices d = InputSystem.For(World).Devices;
            return new Vector2(d.ScreenWidth, d.ScreenHeight);
        }
    }

    /// <summary>The whole canvas in canvas units: the screen divided by the scale factor.</summary>
    public UIRect Rect
    {
        get
        {
            Vector2 size = ScreenSize / ScaleFactor;
            return new UIRect(0f, 0f, size.X, size.Y);
        }
    }

    protected internal override void OnEnable() => EventSystem.For(World).Register(this);

    protected internal override void OnDisable() => EventSystem.For(World).Unregister(this);
}
