using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Accessibility;

/// <summary>
/// Shows the <see cref="CaptionFeed"/> at the bottom of the screen: one text per line, each with its
/// background (the text's parent), "&lt;" before a sound from the left and "&gt;" after one from the right.
/// Texts are written only when the feed changes, and each caption's marked form is made once.
/// </summary>
public sealed class CaptionDisplay : Component
{
    public Text? line0;
    public Text? line1;
    public Text? line2;

    private readonly Dictionary<(string, CaptionSide), string> shownForms = new();
    private CaptionFeed? feed;
    private int shownVersion = -1;

    protected override void Awake()
    {
        feed = CaptionFeed.For(World);
        Show(line0, "");
        Show(line1, "");
        Show(line2, "");
    }

    protected override void LateUpdate()
    {
        if (feed is null || feed.Version == shownVersion)
            return;
        shownVersion = feed.Version;
        Show(line0, Form(0));
        Show(line1, Form(1));
        Show(line2, Form(2));
    }

    private string Form(int i)
    {
        string caption = feed!.CaptionAt(i);
        if (caption.Length == 0)
            return "";
        CaptionSide side = feed.SideAt(i);
        if (!shownForms.TryGetValue((caption, side), out string? form))
        {
            form = side switch
            {
                CaptionSide.Left => "<   " + caption,
                CaptionSide.Right => caption + "   >",
                _ => caption,
            };
            shownForms[(caption, side)] = form;
        }
        return form;
    }

    private static void Show(Text? label, string text)
    {
        if (label is null)
            return;
        if (!ReferenceEquals(label.text, text))
            label.text = text;
        GameObject background = label.Transform.Parent?.GameObject ?? label.GameObject;
        bool on = text.Length > 0;
        if (background.ActiveSelf != on)
            background.SetActive(on);
    }
}
