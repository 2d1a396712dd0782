namespace CatapultKeep.Platform;

/// <summary>Which pairs of the 32 layers touch; every pair does until switched off.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[Layers.MaxLayers];

    public LayerMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Grows on every change, so shapes already touching can be checked again.</summary>
    public int Version { get; private set; }

    public void Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (Get(a, b) == collide)
        {
            return;
        }

        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }

        Version++;
    }

    public bool Get(int a, int b) => (_rows[Clamp(a)] & (1u << Clamp(b))) != 0;

    /// <summary>Whether <paramref name="layer"/> touches any of <paramref name="layers"/> (one bit per layer, as <see cref="Bit"/> gives).</summary>
    public bool TouchesAny(int layer, uint layers) => (_rows[Clamp(layer)] & layers) != 0;

    /// <summary>The bit of a layer in a set of layers.</summary>
    public static uint Bit(int layer) => 1u << Clamp(layer);

    /// <summary>A layer outside 0..31 counts as "Default".</summary>
    public static int Clamp(int layer) => (uint)layer < Layers.MaxLayers ? layer : 0;

    private static void Check(int layer)
    {
        if ((uint)layer >= Layers.MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {Layers.MaxLayers - 1}.");
        }
    }
}
