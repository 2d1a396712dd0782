using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A ribbon through a list of points that always faces the camera, its width going from
/// <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last and its
/// colour from <see cref="StartColor"/> to <see cref="EndColor"/> (times the first material's
/// colour, if any). Setting points reuses the point array, so a line redrawn every frame does not
/// allocate once it has reached its length.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [];
    private int _count;

    /// <summary>The line's width at its first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>The line's width at its last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>The colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Length of each dash and of each gap between dashes, in world units; 0 draws the line solid.</summary>
    public float DashLength { get; set; }

    /// <summary>A border drawn around the ribbon, so it reads over light and dark ground alike; a zero alpha draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>How far the border reaches beyond each side of the ribbon, in world units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Points are world positions when true, else positions in this object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>How many points the line has; growing keeps the points already set.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (int i = _count; i < value; i++)
            {
                _points[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    /// <summary>Sets point <paramref name="index"/> of the line.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        _points[index] = position;
    }

    /// <summary>Point <paramref name="index"/> of the line.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _points[index];
    }

    /// <summary>Sets the point count to the span's length and copies the points in.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_points);
        _count = positions.Length;
    }

    /// <summary>The points as set (in world or local space, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : SceneObject.TransformPoint(p);
    }

    /// <summary>Width at a fraction <paramref name="t"/> (0 first point, 1 last) of the way along.</summary>
    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));

    /// <summary>Colour at a fraction <paramref name="t"/> of the way along, with the material's tint.</summary>
    public Color ColorAt(float t)
    {
        var color = Color.Lerp(StartColor, EndColor, t);
        var slots = MaterialSlots;
        return slots.Length > 0 ? color * slots[0].Color : color;
    }

    private void EnsureCapacity(int count)
    {
        if (_points.Length < count)
        {
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        }
    }

    private protected override void Register(RenderWorld world) => world.Lines.Add(this);

    private protected override void Unregister(RenderWorld world) => world.Lines.Remove(this);
}
