using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Everything the host draws for one frame, rebuilt after LateUpdate into reused buffers: items sorted
/// back to front (sorting layer, sorting order, then the order they were emitted, so the same scene
/// always sorts the same way), the lights, the cameras and the scene's look.
/// </summary>
public sealed class RenderFrame
{
    private DrawItem[] items = new DrawItem[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private int count;

    public List<Vector2> Points { get; } = new(256);

    public List<LightItem> Lights { get; } = new(32);

    public CameraView MainCamera;

    public bool HasMainCamera;

    public List<CameraView> Insets { get; } = new(2);

    public Color Ambient;
    public Color SkyTop;
    public Color SkyBottom;
    public Color FogColor;
    public float FogDensity;
    public bool Vignette;
    public bool FilmGrain;

    public int Count => count;

    /// <summary>The i-th item in drawing order (back to front).</summary>
    public ref DrawItem this[int index] => ref items[order[index]];

    internal ref DrawItem AddItem(Renderer renderer) =>
        ref AddItem(renderer.SortingLayer, renderer.sortingOrder, renderer.Sequence, renderer.lit, renderer.GameObject.Layer);

    internal ref DrawItem AddItem(int sortingLayer, int sortingOrder, long sequence, bool lit, int objectLayer)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
        }
        ref DrawItem item = ref items[count];
        item = default;
        item.SortingLayer = sortingLayer;
        item.SortingOrder = sortingOrder;
        item.Sequence = sequence;
        item.Lit = lit;
        item.ObjectLayer = objectLayer;
        count++;
        return ref item;
    }

    internal void Clear()
    {
        count = 0;
        Points.Clear();
        Lights.Clear();
        Insets.Clear();
        HasMainCamera = false;
    }

    internal void Sort()
    {
        for (int i = 0; i < count; i++)
        {
            ref DrawItem it = ref items[i];
            long layer = Math.Clamp(it.SortingLayer, 0, 255);
            long sortingOrder = Math.Clamp(it.SortingOrder, -(1 << 23), (1 << 23) - 1) + (1 << 23);
            // Emission index last: a total order, so equal items never swap between frames.
            keys[i] = (layer << 56) | (sortingOrder << 32) | (uint)i;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
    }
}
