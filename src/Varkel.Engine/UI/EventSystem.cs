/*
 * Drives one world's user interface in two passes per frame. The end-of-frame pass tints the
 * selectables, sorts the canvases and walks their transforms into a flat draw list. The next
 * start-of-frame pass hit tests mouse and touch against that list, so input meets what was last on
 * screen, then lets keys and pads act on the selection. Canvases register themselves through
 * OnEnable and OnDisable, and callbacks may change the shared lists and fields in mid-frame. State
 * is therefore updated before a callback runs, and an exception from one is logged.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.UI;

/// <summary>
/// The world's UI driver. At the start of each frame (after the devices are read, at any time scale)
/// it moves the selection with arrow keys, d-pad or left stick (repeating while held, in unscaled
/// time), submits with Enter, Space or the south button, cancels with Escape or the east button, and
/// handles mouse and touch: hover, press, drag and click by rectangle hit tests against what was drawn
/// last. At the end of each frame it brings the visuals up to date and fills <see cref="DrawItems"/>.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    /// <summary>
    /// One slot for each possible touch and one for the mouse.
    /// </summary>
    private const int MaxPointers = Touchscreen.MaxTouches + 1;
    private const int MousePointer = int.MinValue;

    // Room for a stage's menus and prompts, so those switched on in play do not grow the lists.
    private readonly List<Canvas> canvases = new(16);
    /// <summary>
    /// Kept in registration order, which decides the first element selected from nothing and breaks
    /// ties in FindNext.
    /// </summary>
    private readonly List<Selectable> selectables = new(32);
    private readonly List<UIDrawItem> drawItems = new(128);
    /// <summary>
    /// A slot is free when Pressed is null. Its Id means nothing then, since a cleared slot holds
    /// 0, which could also be a finger's id.
    /// </summary>
    private readonly (int Id, Selectable? Pressed)[] pointers = new (int, Selectable?)[MaxPointers];
    private World world = null!;
    /// <summary>
    /// May be an object without a Selectable, in which case selected is null while this is not.
    /// </summary>
    private GameObject? selectedObject;
    private Selectable? selected;
    private Selectable? hovered;
    private Selectable? submitPressed;
    private MoveDirection heldMove;
    /// <summary>
    /// On the unscaled clock, and meaningful only while heldMove is not None.
    /// </summary>
    private double nextRepeat;
    private int canvasRegistrations;

    public static EventSystem For(World world)
    {
        var system = world.GetSystem<EventSystem>();
        if (system is null)
        {
            InputSystem.For(world);
            system = new EventSystem { world = world };
            world.AddSystem(system);
            // A touch that lands on a button is the button's, not the on-screen stick's.
            var events = system;
            // The test uses the last rebuilt draw list, so no point is taken before the first
            // Rebuild. A button that is active but not interactable still takes the point, because
            // HitTest does not ask whether it can be clicked.
            InputSystem.For(world).Devices.Joystick.IsPointTaken = p => events.HitTest(p) is not null;
        }
        return system;
    }

    /// <summary>Seconds a held direction waits before it repeats, then between repeats (unscaled).</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>
    /// An interval in seconds, not a frequency. HandleKeys moves at most once a frame, so values
    /// shorter than a frame repeat once per frame.
    /// </summary>
    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public float StickThreshold { get; set; } = 0.5f;

    /// <summary>When false, keys and pads do not navigate or submit (pointers still work).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public GameObject? CurrentSelectedGameObject => selectedObject is { IsDestroyed: false } ? selectedObject : null;

    /// <summary>
    /// Null also when the selected object has no Selectable. The element may be inactive or not
    /// interactable, so callers check that themselves.
    /// </summary>
    public Selectable? CurrentSelected => selected is { IsDestroyed: false } && selectedObject is { IsDestroyed: false } ? selected : null;

    public Selectable? Hovered => hovered;

    /// <summary>What the UI draws this frame, in order; rebuilt at the end of every frame.</summary>
    public IReadOnlyList<UIDrawItem> DrawItems => drawItems;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Escape or the east button went down this frame.</summary>
    public bool CancelPressed { get; private set; }

    /// <summary>
    /// Raised from HandleKeys after CancelPressed is set. Turning SendNavigationEvents off skips
    /// that method, and so stops this event and CancelPressed too.
    /// </summary>
    public event Action? Canceled;

    public event Action<GameObject?>? SelectionChanged;

    /// <summary>Selects an element for keyboard and gamepad (null clears the selection).</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        // Selecting the same object again is skipped only if its Selectable was found. Otherwise
        // the component is looked up again, as it may have been added since, and the event is
        // raised again.
        if (target == selectedObject && (target is null || selected?.GameObject == target))
            return;
        // Both fields change before the event, so a handler that reads the current selection sees
        // the new one.
        selectedObject = target;
        selected = target?.GetComponent<Selectable>();
        SelectionChanged?.Invoke(target);
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        // The counter only rises, so a canvas that is disabled and enabled again gets a higher
        // number and is drawn above others of equal sortingOrder.
        canvas.RegistrationIndex = ++canvasRegistrations;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Selectable s)
    {
        // A negative index saves the list search. A non-negative one does not prove membership,
        // because Unregister leaves the index as it was.
        if (s.RegistrationIndex < 0 || !selectables.Contains(s))
        {
            s.RegistrationIndex = selectables.Count;
            selectables.Add(s);
        }
    }

    /// <summary>
    /// Drops the references that could still send input to the element. A press in progress ends
    /// without OnPointerUp, which is why Button clears IsHeld in its own OnDisable. The selection
    /// is kept, and Move copes with an inactive one.
    /// </summary>
    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (hovered == s)
            hovered = null;
        if (submitPressed == s)
            submitPressed = null;
        for (int i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].Pressed == s)
                pointers[i] = default;
        }
    }

    // ---- the frame --------------------------------------------------------------------------

    void IWorldSystem.BeginFrame(World w)
    {
        world = w;
        CancelPressed = false;
        if (canvases.Count == 0)
            return;
        InputSystem input = InputSystem.For(w);
        // The handlers below read this frame's device state, so this has to come before them.
        input.EnsureDevicesRead(w);
        InputDevices d = input.Devices;
        // A hook that throws must not take the frame down: report it and go on with the next step.
        try
        {
            HandleMouse(d);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
        try
        {
            HandleTouches(d);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
        // Keys come last, so a submit in the same frame as a pointer press acts on the element
        // that press has just selected.
        try
        {
            if (SendNavigationEvents)
                HandleKeys(d, w.Time.UnscaledTimeAsDouble);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Report(Exception ex) => world.Log.Error($"Exception in a user-interface callback: {ex}");

    void IWorldSystem.EndFrame(World w)
    {
        world = w;
        Rebuild();
    }

    void IWorldSystem.SceneUnloaded(World w)
    {
        // An object that survives the unload stays selected. Clearing goes through the setter so
        // that listeners hear of it.
        if (selectedObject is { IsDestroyed: true })
            SetSelectedGameObject(null);
        hovered = null;
        submitPressed = null;
        Array.Clear(pointers);
    }

    /// <summary>Updates selectable visuals and refills <see cref="DrawItems"/> (the end of every frame does this).</summary>
    public void Rebuild()
    {
        for (int i = 0; i < selectables.Count; i++)
        {
            Selectable s = selectables[i];
            try
            {
                s.UpdateVisuals();
            }
            catch (Exception ex)
            {
                Report(ex);
            }
            // An unset targetGraphic is filled from the same object and remembered. The tint must
            // be set before the walk below, which multiplies it into each item's colour.
            if ((s.targetGraphic ??= s.GetComponent<Graphic>()) is { } g)
                g.Tint = s.colors.For(s.CurrentState);
        }
        drawItems.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            // A canvas nested in another is reached by the walk from its outer canvas. Starting
            // from it here as well would draw it twice.
            if (!c.IsActiveAndEnabled || (c.Transform.Parent is { } p && UILayout.CanvasOf(p) is not null))
                continue;
            float scale = c.ScaleFactor;
            Walk(c.Transform, c.Rect, scale, 1f, true);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable and allocation-free; the list is short and nearly always sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            // With sorting orders 0, 5, 0 registered as 1, 2, 3, the third canvas moves past the 5
            // and stops behind the first 0, giving registrations 1, 3, 2.
            while (j >= 0 && Later(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationIndex > b.RegistrationIndex);

    /// <summary>
    /// Adds a branch depth first, parents before children and siblings in order, so later items lie
    /// on top. Rectangles stay in canvas units on the way down and are scaled to pixels only in the
    /// items. Alpha and blocking are passed by value, so a group affects its own branch and not its
    /// siblings.
    /// </summary>
    private void Walk(Transform t, UIRect parentRect, float scale, float alpha, bool blocks)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        UIRect rect = parentRect;
        // An object without a RectTransform takes its parent's rectangle. So does one with a
        // Canvas, whose RectTransform is not consulted.
        if (go.GetComponent<Canvas>() is null && go.GetComponent<RectTransform>() is { } rt)
            rect = rt.Resolve(parentRect);
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            // Two nested groups at 0.5 give 0.25, but 0.5 if the inner one ignores its parents.
            // Likewise, blocking turned off by a group stays off below it until a group that
            // ignores its parents sets it afresh.
            alpha = group.ignoreParentGroups ? Math.Clamp(group.alpha, 0f, 1f) : alpha * Math.Clamp(group.alpha, 0f, 1f);
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Graphic g || !g.Enabled)
                continue;
            // Alpha plays no part in BlocksPointer, so a fully transparent graphic can still take
            // pointer hits.
            var item = new UIDrawItem
            {
                Graphic = g,
                Rect = rect.Scaled(scale),
                Color = Multiply(g.color, g.Tint, alpha),
                BlocksPointer = blocks && g.raycastTarget,
            };
            if (g is Image image)
            {
                item.Kind = UIDrawKind.Image;
                item.Sprite = image.sprite;
                item.ImageType = image.type;
                item.FillMethod = image.fillMethod;
                item.FillOrigin = image.fillOrigin;
                item.FillClockwise = image.fillClockwise;
                item.FillAmount = image.type == ImageType.Filled ? image.FillAmount : 1f;
            }
            else if (g is RawImage raw)
            {
                item.Kind = UIDrawKind.Picture;
                item.Picture = raw.Texture;
                // HitTest reads this same rectangle, so fitting the picture also changes the area
                // that takes the pointer.
                if (raw.preserveAspect && item.Picture is { } picture)
                    item.Rect = RawImage.Letterbox(item.Rect, picture.Aspect);
            }
            else if (g is Text text)
            {
                item.Kind = UIDrawKind.Text;
                item.Text = text.text;
                item.FontSize = text.fontSize * scale;
                item.Font = text.font;
                item.Alignment = text.alignment;
                item.Wrap = text.wrap;
                item.BestFit = text.bestFit;
                item.MinFontSize = text.minFontSize * scale;
            }
            drawItems.Add(item);
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), rect, scale, alpha, blocks);
    }

    private static Color Multiply(Color c, Color tint, float alpha) =>
        new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha);

    // ---- pointers -----------------------------------------------------------------------------

    /// <summary>The selectable under a screen point: the topmost element that takes pointer hits, then up its parents.</summary>
    public Selectable? HitTest(Vector2 screenPoint)
    {
        // Runs backwards because the last item drawn is on top.
        for (int i = drawItems.Count - 1; i >= 0; i--)
        {
            UIDrawItem item = drawItems[i];
            // The list dates from the last rebuild, so a graphic may have been destroyed or
            // switched off since.
            if (!item.BlocksPointer || !item.Rect.Contains(screenPoint) || item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled)
                continue;
            Selectable? s = item.Graphic.GetComponentInParent<Selectable>();
            // The topmost blocking graphic settles the answer. A plain panel with no Selectable
            // above it returns null and so shields the buttons behind it.
            return s is { IsActiveAndEnabled: true } ? s : null;
        }
        return null;
    }

    private void HandleMouse(InputDevices d)
    {
        Mouse mouse = d.Mouse;
        Selectable? over = HitTest(mouse.Position);
        if (over != hovered)
        {
            if (hovered is not null)
                hovered.IsHovered = false;
            hovered = over;
            if (over is not null)
                over.IsHovered = true;
        }
        // Hover is already updated at this point; with MouseAsTouch set, the mouse takes no
        // pointer slot of its own here.
        if (d.MouseAsTouch)
            return;
        PointerStep(MousePointer, mouse.Position, mouse.WentDown(MouseButton.Left), mouse.IsDown(MouseButton.Left), mouse.WentUp(MouseButton.Left), over);
    }

    private void HandleTouches(InputDevices d)
    {
        foreach (ref readonly Touch t in d.Touchscreen.Touches)
        {
            bool began = t.Phase == TouchPhase.Began;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Only the start and end of a touch need a hit test, since drags in between go to the
            // element that was pressed.
            Selectable? over = began || ended ? HitTest(t.Position) : null;
            // A cancelled touch must release its element without clicking it, and a null target
            // makes the release count as outside.
            if (t.Phase == TouchPhase.Canceled)
                over = null;
            PointerStep(t.FingerId, t.Position, began, !ended, ended, over);
        }
    }

    /// <summary>
    /// Takes one pointer through press, drag and release. The element pressed owns the pointer
    /// until release, wherever it moves. A pointer that went down on nothing gets no slot, so
    /// sliding onto a button does not press it.
    /// </summary>
    private void PointerStep(int id, Vector2 position, bool wentDown, bool held, bool wentUp, Selectable? over)
    {
        int slot = FindPointer(id);
        if (wentDown && over is not null && over.IsInteractable())
        {
            if (slot < 0)
                slot = FindPointer(0, free: true);
            // With no free slot the press is ignored.
            if (slot >= 0)
            {
                pointers[slot] = (id, over);
                over.IsPressed = true;
                SetSelectedGameObject(over.GameObject);
                over.OnPointerDown(position);
            }
            return;
        }
        if (slot < 0 || pointers[slot].Pressed is not { } pressed)
            return;
        // A mouse pressed and released within one frame returned from the branch above. Next frame
        // it is neither held nor going up, so it falls through here and is released then.
        if (held && !wentUp)
        {
            if (pressed.IsInteractable())
                pressed.OnDrag(position);
            return;
        }
        // The slot is freed before the callback, so a hook that throws cannot leave the pointer
        // attached to the element.
        pointers[slot] = default;
        pressed.IsPressed = false;
        pressed.OnPointerUp(position, inside: over == pressed && pressed.IsInteractable());
    }

    private int FindPointer(int id, bool free = false)
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            // Ids are compared only in occupied slots; otherwise finger 0 would match a cleared
            // one.
            if (free ? pointers[i].Pressed is null : pointers[i].Pressed is not null && pointers[i].Id == id)
                return i;
        }
        return -1;
    }

    // ---- keys and pads ----------------------------------------------------------------------

    private void HandleKeys(InputDevices d, double now)
    {
        Keyboard k = d.Keyboard;
        Gamepad pad = d.Gamepad;

        MoveDirection move = HeldDirection(k, pad);
        if (move == MoveDirection.None)
        {
            // Letting go resets the direction, so pressing the same one again moves at once
            // instead of waiting for a repeat.
            heldMove = MoveDirection.None;
        }
        else if (move != heldMove)
        {
            heldMove = move;
            nextRepeat = now + RepeatDelay;
            // With the default delay and rate, a direction held from 2.0 s moves at 2.0, 2.5, 2.6
            // and so on. Repeats are timed from the current frame, so a long frame gives one move
            // and not a burst.
            Move(move);
        }
        else if (now >= nextRepeat - 1e-6)
        {
            nextRepeat = now + RepeatRate;
            Move(move);
        }

        bool submitDown = k.IsDown(Key.Enter) || k.IsDown(Key.NumpadEnter) || k.IsDown(Key.Space) || pad.IsDown(GamepadButton.ButtonSouth);
        bool submitWent = k.WentDown(Key.Enter) || k.WentDown(Key.NumpadEnter) || k.WentDown(Key.Space) || pad.WentDown(GamepadButton.ButtonSouth);
        // Released only when all the submit keys and the button are up. This runs before the press
        // below, so a tap within a single frame stays pressed until the next one.
        if (submitPressed is not null && !submitDown)
        {
            submitPressed.IsPressed = false;
            submitPressed = null;
        }
        if (submitWent && CurrentSelected is { } s && s.IsInteractable())
        {
            // The pressed state is recorded before OnSubmit, so it is still undone on release if
            // the hook throws.
            s.IsPressed = true;
            submitPressed = s;
            s.OnSubmit();
        }

        if (k.WentDown(Key.Escape) || pad.WentDown(GamepadButton.ButtonEast))
        {
            CancelPressed = true;
            Canceled?.Invoke();
        }
    }

    /// <summary>
    /// The first source with a direction wins: arrow keys, then d-pad, then stick. Opposite arrows
    /// cancel to zero and let the pad through.
    /// </summary>
    private MoveDirection HeldDirection(Keyboard k, Gamepad pad)
    {
        Vector2 v = new(
            (k.IsDown(Key.RightArrow) ? 1f : 0f) - (k.IsDown(Key.LeftArrow) ? 1f : 0f),
            (k.IsDown(Key.UpArrow) ? 1f : 0f) - (k.IsDown(Key.DownArrow) ? 1f : 0f));
        if (v == Vector2.Zero)
            v = pad.Stick(GamepadStick.Dpad);
        if (v == Vector2.Zero)
        {
            Vector2 stick = pad.Stick(GamepadStick.LeftStick);
            if (stick.Length() >= StickThreshold)
                v = stick;
        }
        if (v == Vector2.Zero)
            return MoveDirection.None;
        // Exact diagonals count as vertical: a stick at (0.4, -0.4) has length about 0.57, passes
        // the default threshold and gives Down.
        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
            return v.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    private void Move(MoveDirection move)
    {
        Selectable? current = CurrentSelected;
        if (current is null || !current.IsActiveAndEnabled)
        {
            // Nothing to move from: take the first element that can be selected.
            for (int i = 0; i < selectables.Count; i++)
            {
                if (IsNavigable(selectables[i]))
                {
                    SetSelectedGameObject(selectables[i].GameObject);
                    return;
                }
            }
            return;
        }
        // An element that returns true has used the move itself, so the selection stays.
        if (current.OnMove(move))
            return;
        Selectable? next = FindNext(current, move);
        if (next is not null)
            SetSelectedGameObject(next.GameObject);
    }

    private static bool IsNavigable(Selectable s) =>
        s.IsInteractable() && s.navigation != NavigationMode.None && UILayout.CanvasOf(s.Transform) is { IsActiveAndEnabled: true };

    /// <summary>
    /// Finds where a move leads, or null to stay put. Explicit navigation follows the element's
    /// links only; the modes that do not return in the switch go on to the search by position.
    /// </summary>
    internal Selectable? FindNext(Selectable from, MoveDirection move)
    {
        if (move == MoveDirection.None)
            return null;
        switch (from.navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Horizontal when move is MoveDirection.Up or MoveDirection.Down:
                return null;
            case NavigationMode.Vertical when move is MoveDirection.Left or MoveDirection.Right:
                return null;
            case NavigationMode.Explicit:
                // Follow the links past elements that cannot be selected now.
                Selectable? link = from;
                // The hop limit ends chains that loop without coming back to the start, such as A
                // to B to C to B with B and C both unavailable.
                for (int hops = 0; hops < 32; hops++)
                {
                    link = move switch
                    {
                        MoveDirection.Up => link.selectOnUp,
                        MoveDirection.Down => link.selectOnDown,
                        MoveDirection.Left => link.selectOnLeft,
                        _ => link.selectOnRight,
                    };
                    if (link is null || link == from)
                        return null;
                    if (IsNavigable(link))
                        return link;
                }
                return null;
        }

        Vector2 dir = move switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        UIRect r = from.ScreenRect;
        // The middle of the side facing the move: for a 200 wide rectangle centred at (500, 300),
        // moving right starts from (600, 300).
        Vector2 edge = r.Center + dir * (MathF.Abs(dir.X) * r.Width + MathF.Abs(dir.Y) * r.Height) * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < selectables.Count; i++)
        {
            Selectable s = selectables[i];
            if (s == from || !IsNavigable(s))
                continue;
            Vector2 to = s.ScreenRect.Center - edge;
            float along = Vector2.Dot(dir, to);
            // Only elements whose centre lies beyond that side qualify.
            if (along <= 0f)
                continue;
            // Near and straight ahead wins: the projection over the squared distance.
            float score = along / Math.Max(to.LengthSquared(), 1e-3f);
            // A centre 100 straight ahead scores 0.01, one 100 ahead and 100 aside 0.005, and one
            // 50 ahead 0.02. On a tie the earlier registered element stays.
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
