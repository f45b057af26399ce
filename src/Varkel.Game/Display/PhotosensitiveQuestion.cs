using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;

namespace Varkel.Display;

/// <summary>
/// The one question a fresh install asks before the title screen can be used: should flashing and
/// flickering be calmed? Its panel opens only while the answer is still missing, holds the focus until
/// answered (the menu behind it cannot take it: what the menu selects meanwhile gets the focus back once
/// the question is answered), and is never shown again once answered. The mode can be changed later on
/// the display page.
/// </summary>
public sealed class PhotosensitiveQuestion : Component
{
    public GameObject? panel;
    public Selectable? buttonOn;
    public Selectable? buttonOff;
    public EventHook onAnswered = new();

    private DisplaySettings? settings;
    private Selectable? returnTo;

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    protected override void Awake() => settings = DisplaySettings.For(World);

    protected override void Start()
    {
        bool ask = settings is { PhotosensitiveQuestionPending: true };
        panel?.SetActive(ask);
        if (!ask)
            return;
        returnTo = EventSystem.For(World).CurrentSelected;
        buttonOff?.Select();
    }

    protected override void Update()
    {
        if (!IsOpen)
            return;
        var current = EventSystem.For(World).CurrentSelected;
        if (ReferenceEquals(current, buttonOn) || ReferenceEquals(current, buttonOff))
            return;
        if (current is not null)
            returnTo = current;
        buttonOff?.Select();
    }

    // ---- operations for the buttons' hooks ---------------------------------------------------------

    public void AnswerOn() => Answer(true);

    public void AnswerOff() => Answer(false);

    private void Answer(bool on)
    {
        if (settings is null)
            return;
        settings.AnswerPhotosensitiveQuestion(on);
        settings.Save();
        panel?.SetActive(false);
        if (returnTo is { IsDestroyed: false } back && back.IsInteractable())
            back.Select();
        onAnswered.Invoke();
    }
}
