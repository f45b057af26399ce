using Varkel.Engine.Diagnostics;

namespace Varkel.Engine.Video;

/// <summary>
/// Turns a clip's frames into pictures, in a small ring of buffers made once per clip. On a worker
/// thread it decodes ahead of the frame loop, so the frame thread only swaps a finished buffer onto
/// the screen (no decoding, no allocation); without one it decodes the frame that is due on the spot.
/// A buffer on show is never written to: the worker takes only free ones.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the one on show: enough to ride out a slow frame or two.</summary>
    private const int WorkerRingSize = 4;

    private enum SlotState
    {
        Free = 0,
        Decoding,
        Ready,
        Failed,
        Shown,
    }

    private sealed class Slot
    {
        public readonly byte[] Pixels;
        public SlotState State;
        public int Frame = -1;

        public Slot(int bytes)
        {
            Pixels = new byte[bytes];
        }
    }

    private readonly object gate = new();
    private readonly IVideoFrameSource source;
    private readonly Slot[] slots;
    private readonly int frameCount;
    private readonly string path;
    private readonly DebugLog log;
    private readonly Thread? worker;
    private int nextToDecode;
    private int generation;
    private bool disposed;
    private bool failureLogged;

    private VideoDecoder(IVideoFrameSource source, VideoClip clip, bool onWorker, DebugLog log, bool startNow)
    {
        this.source = source;
        this.log = log;
        path = clip.Path;
        frameCount = clip.FrameCount;
        // One opened ahead of play decodes nothing until its first Restart.
        nextToDecode = startNow ? 0 : frameCount;
        int bytes = checked(clip.Width * clip.Height * 4);
        slots = new Slot[onWorker ? WorkerRingSize : 2];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new Slot(bytes);
        if (onWorker)
        {
            worker = new Thread(WorkerLoop) { IsBackground = true, Name = "Video decode" };
            worker.Start();
        }
    }

    public bool OnWorker => worker is not null;

    /// <summary>
    /// A decoder for a readable clip, or null (with one log line) when its file will not open. Without
    /// <paramref name="startNow"/> it decodes nothing until <see cref="Restart"/>.
    /// </summary>
    public static VideoDecoder? Open(VideoClip clip, bool onWorker, DebugLog log, bool startNow = true)
    {
        IVideoFrameSource? source;
        try
        {
            source = clip.OpenSource();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Video '{clip.Path}' cannot be opened ({ex.Message}); it shows black");
            return null;
        }
        return source is null ? null : new VideoDecoder(source, clip, onWorker, log, startNow);
    }

    /// <summary>Starts decoding again from a frame (a new play, or a jump).</summary>
    public void Restart(int fromFrame)
    {
        lock (gate)
        {
            generation++;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i].State is SlotState.Ready or SlotState.Failed)
                    Free(slots[i]);
            }
            nextToDecode = Math.Clamp(fromFrame, 0, frameCount);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// The buffer holding frame <paramref name="index"/>, which becomes the one on show (the one before
    /// goes back to the ring). False when it is not decoded yet (the worker is behind) or cannot be read:
    /// the picture on show stays.
    /// </summary>
    public bool TryTake(int index, out byte[] pixels)
    {
        pixels = null!;
        if ((uint)index >= (uint)frameCount)
            return false;
        return worker is null ? DecodeHere(index, out pixels) : TakeFromWorker(index, out pixels);
    }

    private bool DecodeHere(int index, out byte[] pixels)
    {
        pixels = null!;
        Slot? slot = null;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State != SlotState.Shown)
            {
                slot = slots[i];
                break;
            }
        }
        if (slot is null || !Decode(index, slot.Pixels))
            return false;
        ShowSlot(slot, index);
        pixels = slot.Pixels;
        return true;
    }

    private bool TakeFromWorker(int index, out byte[] pixels)
    {
        pixels = null!;
        lock (gate)
        {
            Slot? found = null;
            bool coming = false;
            for (int i = 0; i < slots.Length; i++)
            {
                Slot s = slots[i];
                if (s.State is SlotState.Ready or SlotState.Failed)
                {
                    // Frames the clock has passed are dropped, which frees their buffers for the worker.
                    if (s.Frame < index)
                        Free(s);
                    else if (s.Frame == index)
                        found = s;
                    else
                        coming = true;
                }
                else if (s.State == SlotState.Decoding && s.Frame <= index)
                {
                    coming = true;
                }
            }
            if (found is null)
            {
                // Behind the clock by more than the ring holds, or the frame was passed over: jump there.
                if (!coming && (nextToDecode > index || index - nextToDecode >= slots.Length))
                {
                    generation++;
                    nextToDecode = index;
                }
                Monitor.PulseAll(gate);
                return false;
            }
            if (found.State == SlotState.Failed)
            {
                Free(found);
                Monitor.PulseAll(gate);
                return false;
            }
            ShowSlot(found, index);
            Monitor.PulseAll(gate);
            pixels = found.Pixels;
            return true;
        }
    }

    private void ShowSlot(Slot slot, int index)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State == SlotState.Shown)
                Free(slots[i]);
        }
        slot.State = SlotState.Shown;
        slot.Frame = index;
    }

    private static void Free(Slot s)
    {
        s.State = SlotState.Free;
        s.Frame = -1;
    }

    private bool Decode(int index, byte[] pixels)
    {
        bool ok;
        try
        {
            ok = source.DecodeFrame(index, pixels);
        }
        // Whatever a damaged frame makes the decoder throw stays here: on the worker an escaping exception would end
        // the process, on the frame thread it would reach the frame loop.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ok = false;
        }
        if (!ok && !failureLogged)
        {
            failureLogged = true;
            log.Warning($"Video '{path}': frame {index} cannot be decoded; the picture before it stays");
        }
        return ok;
    }

    private void WorkerLoop()
    {
        try
        {
            while (true)
            {
                Slot slot;
                int frame, gen;
                lock (gate)
                {
                    while (!disposed && (nextToDecode >= frameCount || FindFree() is null))
                        Monitor.Wait(gate);
                    if (disposed)
                        return;
                    slot = FindFree()!;
                    frame = nextToDecode++;
                    gen = generation;
                    slot.State = SlotState.Decoding;
                    slot.Frame = frame;
                }
                bool ok = Decode(frame, slot.Pixels);
                lock (gate)
                {
                    if (gen != generation || disposed)
                        Free(slot);
                    else
                        slot.State = ok ? SlotState.Ready : SlotState.Failed;
                    Monitor.PulseAll(gate);
                }
            }
        }
        finally
        {
            source.Dispose();
        }
    }

    private Slot? FindFree()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State == SlotState.Free)
                return slots[i];
        }
        return null;
    }

    /// <summary>True once any frame has been decoded or is being decoded (tests only).</summary>
    internal bool HasDecodedAny
    {
        get
        {
            lock (gate)
            {
                for (int i = 0; i < slots.Length; i++)
                {
                    if (slots[i].State != SlotState.Free)
                        return true;
                }
                return false;
            }
        }
    }

    /// <summary>Blocks until the worker has nothing left to do (tests and the bench; never the frame loop).</summary>
    internal void WaitIdle()
    {
        if (worker is null)
            return;
        lock (gate)
        {
            while (!disposed && nextToDecode < frameCount && FindFree() is not null || AnyDecoding())
                Monitor.Wait(gate, 100);
        }
    }

    private bool AnyDecoding()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].State == SlotState.Decoding)
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            Monitor.PulseAll(gate);
        }
        if (worker is null)
            source.Dispose();
    }
}
