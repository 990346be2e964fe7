/*
 * Holds the mesh and correction matrix for each primitive type, both indexed by the enum's value.
 * The constructor generates and uploads everything, so it needs an open window; drawing code then
 * reads the mesh and its Fixup together, and Dispose frees the meshes while the window still
 * exists.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// One GPU mesh per primitive, generated once, and the fix-up that puts each in the
/// engine's local convention (cylinder centred, quad facing −Z).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// The enum values used in the constructor must be distinct and lie between 0 and 5; a further
    /// primitive needs larger arrays.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[6];
    private readonly Matrix4x4[] fixups = new Matrix4x4[6];

    public PrimitiveMeshes()
    {
        Set(PrimitiveType.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveType.Sphere, Raylib.GenMeshSphere(0.5f, 14, 20), Matrix4x4.Identity);
        Set(PrimitiveType.Capsule, Capsule(0.5f, 1f, 7, 20), Matrix4x4.Identity);
        // Raylib's cylinder stands on the origin, from y = 0 to 2; the shift makes it run from -1
        // to 1.
        Set(PrimitiveType.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 20), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveType.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        // The generated plane faces +Y; turning it by -90 degrees about X takes (0, 1, 0) to (0,
        // 0, -1).
        Set(PrimitiveType.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
    }

    public ref readonly Mesh this[PrimitiveType p] => ref meshes[(int)p];

    public ref readonly Matrix4x4 Fixup(PrimitiveType p) => ref fixups[(int)p];

    private void Set(PrimitiveType p, Mesh mesh, Matrix4x4 fixup)
    {
        meshes[(int)p] = mesh;
        fixups[(int)p] = fixup;
    }

    /// <summary>A capsule along Y: two hemispheres of <paramref name="radius"/> joined by a tube of <paramref name="tube"/> length.</summary>
    private static Mesh Capsule(float radius, float tube, int ringsPerCap, int segments)
    {
        int rings = ringsPerCap * 2 + 2;
        // The first column is repeated at the end, so the texture's u can run from 0 to 1 without
        // a jump. With 7 rings per cap and 20 segments there are 16 * 21 = 336 vertices and 600
        // triangles; the ushort indices allow at most 65536 vertices.
        int columns = segments + 1;
        var mesh = new Mesh { VertexCount = rings * columns, TriangleCount = (rings - 1) * segments * 2 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        mesh.Vertices = Raylib.New<float>((uint)(mesh.VertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(mesh.VertexCount * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(mesh.VertexCount * 2));
        mesh.Indices = Raylib.New<ushort>((uint)(mesh.TriangleCount * 3));
        int v = 0;
        for (int r = 0; r < rings; r++)
        {
            // The equator ring appears twice: once for each cap, with the tube between them.
            bool top = r <= ringsPerCap;
            // With 7 rings per cap, rings 7 and 8 both get k = 7 and phi = 90 degrees, at y = 0.5
            // and -0.5. Ring 0 is the pole at y = 1, ring 15 the one at -1.
            int k = top ? r : r - 1;
            float phi = MathF.PI * k / (ringsPerCap * 2);
            float centre = top ? tube * 0.5f : -tube * 0.5f;
            for (int c = 0; c < columns; c++)
            {
                float theta = MathF.PI * 2f * c / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                mesh.Vertices[v * 3] = n.X * radius;
                mesh.Vertices[v * 3 + 1] = n.Y * radius + centre;
                mesh.Vertices[v * 3 + 2] = n.Z * radius;
                mesh.Normals[v * 3] = n.X;
                mesh.Normals[v * 3 + 1] = n.Y;
                mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = c / (float)segments;
                mesh.TexCoords[v * 2 + 1] = r / (float)(rings - 1);
                v++;
            }
        }
        int i = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int c = 0; c < segments; c++)
            {
                // Corners of one quad, a and d on the upper ring, b and cc below them: with 21
                // columns the first has a = 0, d = 1, b = 21, cc = 22. At the poles one of its two
                // triangles has no area.
                ushort a = (ushort)(r * columns + c), b = (ushort)((r + 1) * columns + c);
                ushort cc = (ushort)(b + 1), d = (ushort)(a + 1);
                // Counter-clockwise seen from outside, like raylib's own meshes.
                mesh.Indices[i++] = a; mesh.Indices[i++] = cc; mesh.Indices[i++] = b;
                mesh.Indices[i++] = a; mesh.Indices[i++] = d; mesh.Indices[i++] = cc;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
