/*
 * Holds a set of layers in a 32-bit integer, bit n standing for layer n, and converts implicitly
 * to and from int so masks combine with plain bit operators.
 */
namespace Varkel.Engine.Core;

/// <summary>A set of layers as bits. Level data writes it as a list of layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The unsigned cast makes a negative layer huge, so one comparison rejects both ends;
    /// unguarded, 1 &lt;&lt; 32 would wrap to bit 0 and test layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < 32u && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
