namespace Varkel.Engine.Core;

/// <summary>The 32 layer names. Level data names layers; code works with numbers and masks.</summary>
public sealed class LayerTable
{
    public const int Count = 32;

    private readonly string[] names = new string[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
            names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31");
        names[layer] = name ?? "";
    }

    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The layer's number, or −1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
