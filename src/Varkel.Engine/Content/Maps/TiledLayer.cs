using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Content.Maps;

/// <summary>
/// One layer of a map: an object layer, or a group of layers. Offsets, parallax, tint, visibility and
/// opacity are this layer's own values as saved; the Effective ones fold in the groups around it, the way
/// the editor shows them (offsets add, factors, tints and opacities multiply, a hidden group hides all).
/// </summary>
public sealed class TiledLayer
{
    internal TiledLayer(int id, string name, TiledLayerKind kind)
    {
        Id = id;
        Name = name;
        Kind = kind;
    }

    public int Id { get; }

    public string Name { get; }

    public TiledLayerKind Kind { get; }

    public bool Visible { get; internal set; } = true;

    public float Opacity { get; internal set; } = 1f;

    /// <summary>Pixel offset, y down.</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>1 moves with the map, 0 stays on screen.</summary>
    public Vector2 Parallax { get; internal set; } = Vector2.One;

    /// <summary>White when the layer has no tint.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public bool HasTint { get; internal set; }

    public TiledLayer? Parent { get; internal set; }

    public IReadOnlyList<TiledProperty> Properties { get; internal set; } = Array.Empty<TiledProperty>();

    public IReadOnlyList<TiledObject> Objects { get; internal set; } = Array.Empty<TiledObject>();

    /// <summary>The layers of a group, bottom first.</summary>
    public IReadOnlyList<TiledLayer> Layers { get; internal set; } = Array.Empty<TiledLayer>();

    public Vector2 EffectiveOffset => Parent is null ? Offset : Parent.EffectiveOffset + Offset;

    public Vector2 EffectiveParallax => Parent is null ? Parallax : Parent.EffectiveParallax * Parallax;

    public bool EffectiveVisible => Visible && (Parent is null || Parent.EffectiveVisible);

    public float EffectiveOpacity => Parent is null ? Opacity : Parent.EffectiveOpacity * Opacity;

    public bool EffectiveHasTint => HasTint || (Parent is not null && Parent.EffectiveHasTint);

    public Color EffectiveTint
    {
        get
        {
            if (Parent is null)
                return Tint;
            Color p = Parent.EffectiveTint;
            return new Color(p.r * Tint.r, p.g * Tint.g, p.b * Tint.b, p.a * Tint.a);
        }
    }

    /// <summary>"Group/Layer": where the layer sits, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>A property of this layer, or of the nearest group around it that has one.</summary>
    public TiledProperty? FindProperty(string name) => TiledProperty.Find(Properties, name) ?? Parent?.FindProperty(name);

    public IEnumerable<(TiledLayer Layer, TiledObject Object)> AllObjects()
    {
        foreach (var o in Objects)
            yield return (this, o);
        foreach (var child in Layers)
        {
            foreach (var item in child.AllObjects())
                yield return item;
        }
    }
}
