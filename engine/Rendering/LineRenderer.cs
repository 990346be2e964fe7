using System.Numerics;

namespace Engine;

/// <summary>
/// A polyline drawn as a flat strip facing the camera, its width and colour running from
/// start to end. Points are in world space, or in the transform's space when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] private float startWidth = 0.1f;
    [SerializeField] private float endWidth = 0.1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;
    [SerializeField] private int positionCount = -1;

    /// <summary>Number of points; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => positionCount < 0 ? positions.Length : positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            for (int i = PositionCount; i < n; i++) positions[i] = Vector3.Zero;
            positionCount = n;
        }
    }

    /// <summary>Width at the first point (not below 0).</summary>
    public float StartWidth { get => startWidth; set => startWidth = Math.Max(0f, value); }

    /// <summary>Width at the last point (not below 0).</summary>
    public float EndWidth { get => endWidth; set => endWidth = Math.Max(0f, value); }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Whether the points are in world space (true) or in the object's local space.</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Sets point <paramref name="index"/>; an index outside 0..PositionCount-1 is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount)
        {
            Log.Error($"LineRenderer on {GameObject.Name}: SetPosition index {index} is outside 0..{PositionCount - 1}");
            return;
        }
        positions[index] = position;
    }

    /// <summary>The point at <paramref name="index"/> as it was set.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)PositionCount) return positions[index];
        Log.Error($"LineRenderer on {GameObject.Name}: GetPosition index {index} is outside 0..{PositionCount - 1}");
        return Vector3.Zero;
    }

    /// <summary>Replaces every point; <see cref="PositionCount"/> becomes the array's length.</summary>
    public void SetPositions(Vector3[] points)
    {
        if (points is null) return;
        PositionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    /// <summary>Copies up to <paramref name="into"/>.Length points and returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, PositionCount);
        positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }
}
