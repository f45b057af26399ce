using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Base of everything the world draws. A renderer registers with the scene's render list while it is
/// enabled on an active object, so drawing never has to search the scene.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Name of a sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayerName = "Default";

    public int sortingOrder;

    /// <summary>Lit renderers are darkened by the scene's ambient light and brightened by lights; unlit ones glow.</summary>
    public bool lit = true;

    internal long Sequence;

    /// <summary>The most items this renderer puts in one frame (the frame's buffers are sized from it at load).</summary>
    internal virtual int MostDrawItems => 1;

    /// <summary>The most outline points this renderer puts in one frame.</summary>
    internal virtual int MostPoints => 0;

    public int SortingLayer
    {
        get
        {
            int i = SortingLayers.IndexOf(sortingLayerName);
            return i < 0 ? SortingLayers.Default : i;
        }
    }

    protected internal sealed override void OnEnable() => RenderSystem.For(World).Add(this);

    protected internal sealed override void OnDisable() => RenderSystem.For(World).Remove(this);

    /// <summary>Appends this renderer's draw items for the frame.</summary>
    internal abstract void Emit(RenderFrame frame);
}
