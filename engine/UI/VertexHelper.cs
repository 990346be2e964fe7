using System.Numerics;

namespace Engine;

/// <summary>The mesh a graphic fills in <see cref="Graphic.OnPopulateMesh"/>: vertices and triangles. Reused, so rebuilding allocates nothing once grown.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    /// <summary>Vertices added so far.</summary>
    public int CurrentVertCount => vertices.Count;

    /// <summary>Triangle indices added so far.</summary>
    public int CurrentIndexCount => indices.Count;

    /// <summary>The vertices built so far, for drawing (read-only).</summary>
    public IReadOnlyList<UIVertex> Vertices => vertices;

    /// <summary>Triangle indices into <see cref="Vertices"/>, three per triangle (read-only).</summary>
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>Adds a vertex at a local position with a colour and texture coordinate.</summary>
    public void AddVert(Vector3 position, Color color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    /// <summary>Adds a vertex.</summary>
    public void AddVert(UIVertex v) => vertices.Add(v);

    /// <summary>The vertex at <paramref name="index"/>.</summary>
    public UIVertex GetVert(int index) => vertices[index];

    /// <summary>Replaces the vertex at <paramref name="index"/>.</summary>
    public void SetVert(int index, UIVertex v) => vertices[index] = v;

    /// <summary>A triangle of vertex indices, counter-clockwise or not: the UI draws both faces.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            Log.Error($"UI mesh triangle ({a}, {b}, {c}) refused: only {n} vertices");
            return;
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad from a rectangle and its texture rectangle: two triangles.</summary>
    public void AddQuad(Rect position, Rect uv, Color color)
    {
        int i = vertices.Count;
        vertices.Add(new UIVertex(new Vector3(position.XMin, position.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin)));
        vertices.Add(new UIVertex(new Vector3(position.XMin, position.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax)));
        vertices.Add(new UIVertex(new Vector3(position.XMax, position.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax)));
        vertices.Add(new UIVertex(new Vector3(position.XMax, position.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin)));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i + 2); indices.Add(i + 3); indices.Add(i);
    }
}
