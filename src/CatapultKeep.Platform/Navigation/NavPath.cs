using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The corners of a walk, first the start and last the end, all at ground height. An agent keeps
/// one and refills it for every new destination, so planning allocates nothing once it has grown.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[8];

    /// <summary>The agent the path belongs to (a copied agent must not keep its original's).</summary>
    internal object? Owner { get; init; }

    /// <summary>The number of corners.</summary>
    public int Count { get; private set; }

    /// <summary>The corner at <paramref name="index"/>, from the start to the end.</summary>
    public Vector3 this[int index] => (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The last corner: where the walk ends (the start when the path is empty).</summary>
    public Vector3 End => Count > 0 ? _corners[Count - 1] : default;

    /// <summary>Total length of the walk along its corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < Count; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    internal void Clear() => Count = 0;

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
        }

        _corners[Count++] = corner;
    }

    internal ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);
}
