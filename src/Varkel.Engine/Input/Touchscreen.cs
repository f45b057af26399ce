using System.Numerics;

namespace Varkel.Engine.Input;

/// <summary>
/// Raw touches. The host reports contacts (a finger is down at a position, or it lifted); each frame
/// turns the contacts into touches with phases: Began the first frame a finger is seen, Moved or
/// Stationary while it stays, Ended or Canceled the frame after it lifts. A finger that goes down and up
/// between two frames still shows Began, then Ended.
/// </summary>
public sealed class Touchscreen
{
    public const int MaxTouches = 10;

    /// <summary>The finger id of the mouse when the mouse is treated as a touch.</summary>
    public const int MouseFingerId = 99;

    private enum ContactState : byte { Free, Down, Lifted, Canceled }

    private struct Contact
    {
        public int FingerId;
        public ContactState State;
        public Vector2 Position;
        public bool Seen;
    }

    private struct Tracked
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 Start;
        public bool Finished;
    }

    private readonly Contact[] contacts = new Contact[MaxTouches];
    private readonly Tracked[] tracked = new Tracked[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private int trackedCount;

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : default;

    /// <summary>Touches of this frame, in the order the fingers went down.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);

    // ---- written by the host ------------------------------------------------------------------

    /// <summary>The finger is down at this position (it began now or it is moving).</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        int i = FindContact(fingerId);
        if (i < 0)
        {
            i = FindContact(-1, free: true);
            if (i < 0)
                return;
            contacts[i] = new Contact { FingerId = fingerId, State = ContactState.Down, Position = position };
            return;
        }
        contacts[i].Position = position;
        contacts[i].State = ContactState.Down;
    }

    public void EndTouch(int fingerId) => Lift(fingerId, ContactState.Lifted, null);

    public void EndTouch(int fingerId, Vector2 position) => Lift(fingerId, ContactState.Lifted, position);

    /// <summary>The system took the finger away (a call, a gesture); reported as Canceled.</summary>
    public void CancelTouch(int fingerId) => Lift(fingerId, ContactState.Canceled, null);

    /// <summary>Replaces all contacts: these fingers are down; any other finger has lifted.</summary>
    public void SetTouches(ReadOnlySpan<(int FingerId, Vector2 Position)> down)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            if (contacts[i].State != ContactState.Down || contacts[i].FingerId == MouseFingerId)
                continue;
            bool present = false;
            for (int j = 0; j < down.Length; j++)
                present |= down[j].FingerId == contacts[i].FingerId;
            if (!present)
                contacts[i].State = ContactState.Lifted;
        }
        for (int j = 0; j < down.Length; j++)
            SetTouch(down[j].FingerId, down[j].Position);
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            if (contacts[i].State == ContactState.Down)
                contacts[i].State = ContactState.Canceled;
        }
    }

    private void Lift(int fingerId, ContactState how, Vector2? position)
    {
        int i = FindContact(fingerId);
        if (i < 0 || contacts[i].State != ContactState.Down)
            return;
        contacts[i].State = how;
        if (position.HasValue)
            contacts[i].Position = position.Value;
    }

    private int FindContact(int fingerId, bool free = false)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            if (free ? contacts[i].State == ContactState.Free : contacts[i].State != ContactState.Free && contacts[i].FingerId == fingerId)
                return i;
        }
        return -1;
    }

    // ---- the frame ------------------------------------------------------------------------------

    internal void BeginFrame()
    {
        // Fingers reported as ended last frame are gone now.
        int write = 0;
        for (int r = 0; r < trackedCount; r++)
        {
            if (!tracked[r].Finished)
                tracked[write++] = tracked[r];
        }
        trackedCount = write;
        TouchCount = 0;

        // Fingers already known, in the order they went down.
        for (int t = 0; t < trackedCount; t++)
        {
            ref Tracked tr = ref tracked[t];
            int c = FindContact(tr.FingerId);
            TouchPhase phase;
            Vector2 position = tr.Position;
            if (c < 0 || contacts[c].State != ContactState.Down)
            {
                phase = c >= 0 && contacts[c].State == ContactState.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                if (c >= 0)
                {
                    position = contacts[c].Position;
                    contacts[c].State = ContactState.Free;
                }
                tr.Finished = true;
            }
            else
            {
                position = contacts[c].Position;
                phase = position != tr.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            touches[TouchCount++] = new Touch(tr.FingerId, phase, position, position - tr.Position, tr.Start);
            tr.Position = position;
        }

        // New fingers, including ones that lifted again before this frame.
        for (int c = 0; c < contacts.Length; c++)
        {
            ref Contact contact = ref contacts[c];
            if (contact.State == ContactState.Free || contact.Seen || trackedCount >= tracked.Length)
                continue;
            contact.Seen = true;
            tracked[trackedCount++] = new Tracked { FingerId = contact.FingerId, Position = contact.Position, Start = contact.Position };
            touches[TouchCount++] = new Touch(contact.FingerId, TouchPhase.Began, contact.Position, Vector2.Zero, contact.Position);
        }
    }

    internal void SyncMouse(bool down, Vector2 position)
    {
        int i = FindContact(MouseFingerId);
        if (down)
            SetTouch(MouseFingerId, position);
        else if (i >= 0 && contacts[i].State == ContactState.Down)
            EndTouch(MouseFingerId, position);
    }
}
