using Varkel.Engine.Core;

namespace Varkel.Engine.UI;

/// <summary>Resolves rectangles by walking up to the canvas; nothing is cached, so a change shows at once.</summary>
public static class UILayout
{
    public static UIRect RectOf(Transform t)
    {
        if (t.GetComponent<Canvas>() is { } canvas)
            return canvas.Rect;
        UIRect parent = ParentRectOf(t);
        RectTransform? rt = t.GetComponent<RectTransform>();
        return rt is null ? parent : rt.Resolve(parent);
    }

    public static UIRect ParentRectOf(Transform t)
    {
        if (t.Parent is { } p)
            return RectOf(p);
        return new UIRect(0f, 0f, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y);
    }

    /// <summary>The canvas above (or on) an object, or null when it is not part of any UI.</summary>
    public static Canvas? CanvasOf(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (x.GetComponent<Canvas>() is { } c)
                return c;
        }
        return null;
    }

    public static UIRect ScreenRectOf(Transform t)
    {
        Canvas? canvas = CanvasOf(t);
        UIRect r = RectOf(t);
        return canvas is null ? r : r.Scaled(canvas.ScaleFactor);
    }
}
