using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Sequences;
using Varkel.Input;

namespace Varkel.Trigger;

/// <summary>
/// An ordered list of scripted events. Each fires at once or on the first Interact press (or tap) while it
/// is current; the next becomes current when the fired one's duration has passed in scaled time. The list
/// then rests on its last event.
/// </summary>
public sealed class TimelineEventManager : PlayerInputComponent
{
    public bool isActive;
    public InputTouchControl? inputTouchControl;
    public EvenTimeline[] evenTimelines = Array.Empty<EvenTimeline>();
    private int currentEventIndex;
    private bool isPreesedOnce;

    private bool isSubscribedTouch;
    // A list is started once per enabling: a list active in the data and at scene start is enabled and
    // then reaches its first frame, and starting it at both would fire an automatic first event twice
    // and run two delays that each move the index on.
    private bool isStartedThisEnabling;
    private readonly Action tapCallback;
    private readonly Action nextEvent;
    private readonly DelayedCalls delayedCalls = new(2);

    public TimelineEventManager()
    {
        tapCallback = InteractionInputMobile;
        nextEvent = NextEvent;
    }

    public int CurrentEventIndex
    {
        get => currentEventIndex;
        set => currentEventIndex = value;
    }

    protected override void BindInput(CharacterControlsActions actions) =>
        Listen(actions.Interact, InteractionInput, InputPhases.Performed);

    protected override void Awake()
    {
        currentEventIndex = 0;
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        isStartedThisEnabling = false;
        if (isActive)
            StartEvent();
    }

    protected override void Start()
    {
        if (isActive && !isStartedThisEnabling)
            StartEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        currentEventIndex = 0;
        // Back on the first event, nothing there has been pressed yet; a kept flag would leave an
        // interact-triggered first event deaf for good.
        isPreesedOnce = false;
    }

    protected override void OnDestroy()
    {
        if (isSubscribedTouch && inputTouchControl is not null)
            inputTouchControl.OnInputTapEvent -= tapCallback;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (isSubscribedTouch || inputTouchControl is null)
            return;
        inputTouchControl.OnInputTapEvent += tapCallback;
        isSubscribedTouch = true;
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Fires the current event if it is automatic; an interact-triggered one waits for a press.</summary>
    public void StartEvent()
    {
        isStartedThisEnabling = true;
        FireCurrentIfAutomatic();
    }

    public void ResetOnCheckpoint()
    {
        StopAllSequences();
        isActive = false;
        currentEventIndex = 0;
        isPreesedOnce = false;
    }

    public void InteractionInput(InputAction.CallbackContext context) => OnInteractPressed();

    public void InteractionInputMobile() => OnInteractPressed();

    // ---- steps ---------------------------------------------------------------------------------

    private void FireCurrentIfAutomatic()
    {
        if ((uint)currentEventIndex >= (uint)evenTimelines.Length)
        {
            Debug.Warning($"TimelineEventManager on {GameObject.Path}: no event at index {currentEventIndex}");
            return;
        }
        EvenTimeline current = evenTimelines[currentEventIndex];
        if (current.eventTrigger == EventTrigger.InteractInput)
            return;
        current.OnEventTimeline.Invoke();
        NextEventDelay(current.duration);
    }

    private void OnInteractPressed()
    {
        if (!isActive || evenTimelines.Length == 0 || currentEventIndex >= evenTimelines.Length || isPreesedOnce)
            return;
        EvenTimeline current = evenTimelines[currentEventIndex];
        if (current.eventTrigger != EventTrigger.InteractInput)
            return;
        isPreesedOnce = true;
        current.OnEventTimeline.Invoke();
        NextEventDelay(current.duration);
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private void NextEventDelay(float delay)
    {
        isActive = true;
        delayedCalls.Start(this, delay, nextEvent);
    }

    private void NextEvent()
    {
        if (currentEventIndex < evenTimelines.Length - 1)
        {
            currentEventIndex++;
            isPreesedOnce = false;
            FireCurrentIfAutomatic();
        }
    }
}
