namespace CatapultKeep.Platform;

/// <summary>The engine's named physics layers (at most 32; layer 0 is "Default").</summary>
public sealed class Layers
{
    /// <summary>The number of layers.</summary>
    public const int MaxLayers = 32;
    private readonly string?[] _names = new string?[MaxLayers];

    /// <summary>The layers with "Default" as layer 0.</summary>
    public Layers()
    {
        _names[0] = "Default";
    }

    /// <summary>Gives <paramref name="name"/> a layer index (the existing one if already defined).</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (int i = 1; i < MaxLayers; i++)
        {
            if (_names[i] is null)
            {
                _names[i] = name;
                return i;
            }
        }

        throw new InvalidOperationException($"No layer left for '{name}': at most {MaxLayers} layers exist.");
    }

    /// <summary>The index of a layer, or -1 when no layer has that name.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The index of a layer, defining it when it is new.</summary>
    public int this[string name] => Define(name);

    /// <summary>The name of layer <paramref name="index"/>, or null when it has none.</summary>
    public string? NameOf(int index) => index is >= 0 and < MaxLayers ? _names[index] : null;

    /// <summary>A bit mask of the named layers (defining any that are new).</summary>
    public LayerMask Mask(params ReadOnlySpan<string> names)
    {
        uint bits = 0;
        foreach (var n in names)
        {
            bits |= 1u << Define(n);
        }

        return new LayerMask(bits);
    }
}

/// <summary>A set of physics layers as bits.</summary>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer.</summary>
    public static LayerMask All => new(uint.MaxValue);

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0);

    /// <summary>Whether the mask holds layer <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.MaxLayers && (Bits & (1u << layer)) != 0;

    /// <summary>The mask of one layer.</summary>
    public static LayerMask Of(int layer) => new(1u << layer);

    /// <summary>The mask with layer <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => new(Bits | (1u << layer));

    /// <summary>The mask without layer <paramref name="layer"/>.</summary>
    public LayerMask Without(int layer) => new(Bits & ~(1u << layer));
}
