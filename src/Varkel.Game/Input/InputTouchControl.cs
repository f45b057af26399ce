using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;

namespace Varkel.Input;

/// <summary>
/// Turns one touch on the right half of the screen (below its top quarter) into a tap, a tap-hold and
/// four swipe directions. A second finger is ignored for its whole life.
/// </summary>
public sealed class InputTouchControl : Component
{
    public bool tap;
    public bool tapHold;
    public float swipeDistance = 80f;
    public bool swipeLeft;
    public bool swipeRight;
    public bool swipeUp;
    public bool swipeDown;
    public bool swipeHorizontal;
    public bool swipeVertical;
    public Vector2 startTouchPos;
    public Vector2 currentTouchPos;
    public Vector2 deltaTouchPos;

    /// <summary>Fired once per tap, after all frame ticks.</summary>
    /// <remarks>
    /// Spots the player walks up to listen and stop during play, so the listeners are kept in a list rather
    /// than combined into a new delegate each time. As with a delegate, a tap calls those listening when it
    /// fires, and a listener given twice is called twice and stops once per removal.
    /// </remarks>
    public event Action? OnInputTapEvent
    {
        add
        {
            if (value is not null)
                tapListeners.Add(value);
        }
        remove
        {
            if (value is null)
                return;
            int at = tapListeners.LastIndexOf(value);
            if (at >= 0)
                tapListeners.RemoveAt(at);
        }
    }

    [NonSerialized]
    private readonly List<Action> tapListeners = new(4);
    [NonSerialized]
    private Action[] tapCalling = new Action[4];

    public bool onlyRightSide = true;
    public int lastTouchId;
    public int touchId;
    [NonSerialized]
    public Dictionary<int, Vector2> activeTouches = new();
    public bool isGetTouch;
    public float timerTap = 0.5f;
    public float currentTimerTap;

    public bool InputTapHold => tapHold;
    public bool InputSwipeLeft => swipeLeft;
    public bool InputSwipeRight => swipeRight;
    public bool InputSwipeUp => swipeUp;
    public bool InputSwipeDown => swipeDown;

    protected override void Update() => GetRightTouchInput();

    protected override void LateUpdate()
    {
        if (!tap)
            return;
        tap = false;
        FireTap();
        Debug.Log("Input Tap");
    }

    private void FireTap()
    {
        int count = tapListeners.Count;
        if (count == 0)
            return;
        if (tapCalling.Length < count)
            tapCalling = new Action[Math.Max(count, tapCalling.Length * 2)];
        // Called from a copy: a listener that stops or starts listening meanwhile changes the next tap.
        Action[] calling = tapCalling;
        tapListeners.CopyTo(calling);
        try
        {
            for (int i = 0; i < count; i++)
                calling[i]();
        }
        finally
        {
            Array.Clear(calling, 0, count);
        }
    }

    private void GetRightTouchInput()
    {
        if (currentTimerTap > 0f)
            currentTimerTap -= Time.DeltaTime;

        InputDevices devices = InputSystem.For(World).Devices;
        int width = devices.ScreenWidth;
        int height = devices.ScreenHeight;
        ReadOnlySpan<Touch> touches = devices.Touchscreen.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            Touch touch = touches[i];
            int id = touch.FingerId;
            Vector2 position = touch.Position;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (position.X > width / 2 && position.Y < height - height / 4 && !activeTouches.ContainsKey(id) && activeTouches.Count == 0)
                    {
                        tapHold = true;
                        currentTimerTap = timerTap;
                        Debug.Log("Input TapHold");
                        activeTouches[id] = position;
                        isGetTouch = true;
                    }
                    break;
                case TouchPhase.Moved:
                    if (activeTouches.TryGetValue(id, out Vector2 start))
                    {
                        deltaTouchPos = position - start;
                        InputSwipeDirection();
                    }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (activeTouches.ContainsKey(id))
                    {
                        if (currentTimerTap > 0f)
                        {
                            tap = true;
                            currentTimerTap = 0f;
                        }
                        tapHold = false;
                        ResetSwipeValue();
                        activeTouches.Remove(id);
                        isGetTouch = false;
                    }
                    break;
            }
        }
    }

    private void InputSwipeDirection()
    {
        if (deltaTouchPos.Length() >= swipeDistance)
        {
            float ax = MathF.Abs(deltaTouchPos.X);
            float ay = MathF.Abs(deltaTouchPos.Y);
            if (ax > ay)
                swipeHorizontal = true;
            else if (ax < ay)
                swipeVertical = true;
        }
        if (swipeHorizontal && !swipeRight && !swipeLeft)
        {
            if (deltaTouchPos.X > 0f)
                swipeRight = true;
            else if (deltaTouchPos.X < 0f)
                swipeLeft = true;
        }
        else if (swipeVertical && !swipeUp && !swipeDown)
        {
            if (deltaTouchPos.Y > 0f)
                swipeUp = true;
            else if (deltaTouchPos.Y < 0f)
                swipeDown = true;
        }
    }

    private void ResetSwipeValue()
    {
        swipeLeft = swipeRight = swipeUp = swipeDown = false;
        swipeHorizontal = swipeVertical = false;
        startTouchPos = currentTouchPos = deltaTouchPos = Vector2.Zero;
    }
}
