using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Menus;

/// <summary>
/// Lets a scroll bar move a row of entries that is wider than its viewport, and scrolls the focused entry
/// into view when the keyboard or gamepad moves the focus off the visible part.
/// </summary>
public sealed class ScrollContent : Component
{
    public Scrollbar? scrollbar;
    public RectTransform? viewport;
    public RectTransform? content;

    protected override void LateUpdate()
    {
        if (scrollbar is null || viewport is null || content is null)
            return;
        float overflow = content.Rect.Width - viewport.Rect.Width;
        if (overflow <= 0f)
        {
            content.anchoredPosition = new(0f, content.anchoredPosition.Y);
            return;
        }
        if (EventSystem.For(World).CurrentSelected is { } selected && selected.Transform.IsChildOf(content.Transform))
            KeepInView(selected.ScreenRect, overflow);
        content.anchoredPosition = new(-scrollbar.Value * overflow, content.anchoredPosition.Y);
    }

    private void KeepInView(UIRect entry, float overflow)
    {
        UIRect view = viewport!.ScreenRect;
        float scale = view.Width / Math.Max(1f, viewport.Rect.Width);
        float shift = 0f;
        if (entry.X < view.X)
            shift = entry.X - view.X;
        else if (entry.X + entry.Width > view.X + view.Width)
            shift = entry.X + entry.Width - (view.X + view.Width);
        if (shift != 0f)
            scrollbar!.Value += shift / scale / overflow;
    }
}
