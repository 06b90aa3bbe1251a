using System;

namespace Engine;

/// <summary>A set of object layers as a bit mask (bit n = layer n), with names for the layers.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] _names = DefaultNames();

    public int Value;

    public LayerMask(int value) => this.Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    static string[] DefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default";
        n[Physics.HiddenFromRaysLayer] = "Hidden From Rays";
        return n;
    }

    /// <summary>Names a layer (scene data does this once at start-up). Layers 0 and 2 keep their built-in names.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
        if (layer == 0 || layer == Physics.HiddenFromRaysLayer) throw new ArgumentException($"layer {layer} is built in", nameof(layer));
        _names[layer] = name ?? "";
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? _names[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names are left out.</summary>
    public static int MaskOf(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public readonly bool Equals(LayerMask o) => Value == o.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
