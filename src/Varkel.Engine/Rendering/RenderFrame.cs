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
    private long[] sortKeys = new long[256];
    private int count;
    // How many items last frame's order covers; a different count starts the order afresh.
    private int sortedCount = -1;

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

    /// <summary>Grows the buffers to hold this many items and points, so a frame in play never has to.</summary>
    internal void Reserve(int itemCount, int pointCount)
    {
        if (items.Length < itemCount)
        {
            Array.Resize(ref items, itemCount);
            Array.Resize(ref keys, itemCount);
            Array.Resize(ref order, itemCount);
        }
        if (sortKeys.Length < keys.Length)
            sortKeys = new long[keys.Length];
        if (Points.Capacity < pointCount)
            Points.Capacity = pointCount;
    }

    internal void Clear()
    {
        count = 0;
        Points.Clear();
        Lights.Clear();
        Insets.Clear();
        HasMainCamera = false;
    }

    /// <summary>
    /// Puts the items in drawing order. A scene mostly emits the same items in the same order frame after
    /// frame, so last frame's order is tried first: if it still holds, the sort is one pass; if a few items
    /// moved, an insertion pass fixes them; only a big change pays for a full sort.
    /// </summary>
    internal void Sort()
    {
        for (int i = 0; i < count; i++)
        {
            ref DrawItem it = ref items[i];
            long layer = Math.Clamp(it.SortingLayer, 0, 255);
            long sortingOrder = Math.Clamp(it.SortingOrder, -(1 << 23), (1 << 23) - 1) + (1 << 23);
            // Emission index last: a total order, so equal items never swap between frames.
            keys[i] = (layer << 56) | (sortingOrder << 32) | (uint)i;
        }
        if (count != sortedCount || !InsertionSort(count * InsertionMovesPerItem))
            FullSort();
        sortedCount = count;
    }

    // An insertion pass that needs more moves than this per item is no cheaper than a full sort.
    private const int InsertionMovesPerItem = 4;

    /// <summary>Tries to repair last frame's order in place; false (order left a permutation) if it took too many moves.</summary>
    private bool InsertionSort(int moveBudget)
    {
        for (int i = 1; i < count; i++)
        {
            int item = order[i];
            long key = keys[item];
            int j = i - 1;
            while (j >= 0 && keys[order[j]] > key)
            {
                if (--moveBudget < 0)
                {
                    order[j + 1] = item;
                    return false;
                }
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        return true;
    }

    private void FullSort()
    {
        if (sortKeys.Length < keys.Length)
            sortKeys = new long[keys.Length];
        Array.Copy(keys, sortKeys, count);
        for (int i = 0; i < count; i++)
            order[i] = i;
        Array.Sort(sortKeys, order, 0, count);
        FullSorts++;
    }

    /// <summary>How many frames needed a full sort (the rest kept or repaired last frame's order).</summary>
    internal int FullSorts { get; private set; }
}
