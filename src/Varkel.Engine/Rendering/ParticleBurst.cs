namespace Varkel.Engine.Rendering;

/// <summary>A number of particles emitted at once, at a time into each cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}
