/*
 * Turns a world's renderers and particle systems into raylib calls, one Draw per frame, with a GL
 * context open from construction to disposal. Draw sets up camera and light, then sorts renderers
 * into those drawn at once and those queued until the solid ones have filled the depth buffer.
 * Shapes, figure parts and shadow discs share one path that draws immediately, while billboards
 * and line strips collect in rlgl's batch and must be flushed before the depth or culling state
 * they rely on changes. Engine coordinates are converted to GL's only as they are handed to
 * raylib.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Engine.Color;
using Material = Engine.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Desktop.Window;

/// <summary>
/// Draws one world's 3D content through its main camera: opaque renderers, transparent
/// ones back to front, particles, then lines. Allocates nothing per frame once warm.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// Values rlgl's SetCullFace takes. Draw switches to front culling for its meshes and restores
    /// back culling before it returns, because the setting is global and would carry over to later
    /// drawing.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader lit = new();
    private readonly Texture2D puff;
    private readonly List<Transparent> transparent = new();
    /// <summary>
    /// Scratch buffer shared by the figure and shadow passes. Each BuildFigure call overwrites it,
    /// so a character's parts must be used before the next one is built.
    /// </summary>
    private readonly FigurePart[] figure = new FigurePart[CharacterFigure.PartCount];
    // A Comparison, not an IComparer: sorting through an IComparer allocates a delegate per call.
    private static readonly Comparison<Transparent> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneDrawer()
    {
        // White at the centre fading to zero alpha at the rim, so each particle's own colour tints
        // it and no square edge shows. The upload needs a GL context; the CPU image can be freed
        // once the texture exists.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.3f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        puff = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(puff, TextureFilter.Bilinear);
    }

    /// <summary>Objects drawn last frame (meshes and figure parts), for tests and benchmarks.</summary>
    public int DrawnShapes { get; private set; }

    private struct Transparent
    {
        public Renderer Renderer;
        /// <summary>
        /// Squared distance to the camera, which sorts the same as the true distance without a
        /// square root: 3 units away is stored as 9.
        /// </summary>
        public float Distance;
    }

    public static Camera3D ToRaylibCamera(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = GlSpace.ToGl(pos),
            Target = GlSpace.ToGl(pos + t.Forward),
            Up = GlSpace.ToGl(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Clears to the camera's background and draws the 3D scene; no camera draws nothing but the clear.</summary>
    public void Draw(World world)
    {
        DrawnShapes = 0;
        var cam = Camera.MainOf(world);
        if (cam is null)
        {
            // Returning here is balanced because BeginMode3D has not run yet, and the shape count
            // stays at 0.
            Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
            return;
        }
        // Alpha is forced to 1 so a see-through background colour still clears the frame to
        // opaque.
        Raylib.ClearBackground(GlSpace.ToRaylib(cam.BackgroundColor with { A = 1f }));
        var rcam = ToRaylibCamera(cam);
        Raylib.BeginMode3D(rcam);
        // BeginMode3D fixes near and far; the camera's own planes apply.
        float near = cam.NearClipPlane, far = Math.Max(cam.FarClipPlane, near * 1.01f + 0.01f);
        // The far plane is kept beyond the near one, since equal planes would divide by zero in
        // the projection. With near 0.3 and far 0.1, far becomes 0.313. This must follow
        // BeginMode3D, which sets its own projection.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, cam.Aspect, near, far));

        SetLight(world);
        var reg = RenderView.Of(world);
        var camPos = cam.Transform.Position;
        transparent.Clear();

        Rlgl.SetCullFace(CullFront);
        var renderers = reg.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r is LineRenderer) continue;
            var m = r.DrawMaterial;
            if (m.IsTransparent)
            {
                if (r is MeshRenderer shape && Encloses(shape, camPos, near)) continue;
                transparent.Add(new Transparent { Renderer = r, Distance = Vector3.DistanceSquared(r.Transform.Position, camPos) });
                continue;
            }
            DrawRenderer(r, m);
        }

        // From here shapes are tested against the solid scene's depth but do not write their own,
        // so blended surfaces do not hide one another. Shadows go first so that see-through shapes
        // blend over them.
        Rlgl.DisableDepthMask();
        DrawShadows(renderers);
        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            for (int i = 0; i < transparent.Count; i++)
                DrawRenderer(transparent[i].Renderer, transparent[i].Renderer.DrawMaterial);
        }
        Rlgl.EnableDepthMask();
        // Drops the renderer references so they are not kept alive until the next frame; the list
        // keeps its capacity.
        transparent.Clear();

        // Line strips can wind either way depending on the view, so culling stays off until their
        // batch has been flushed below.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(reg, rcam);
        // Billboards are batched: draw them while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawLines(reg, camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    // A see-through shape around the camera, or cut by its near plane, would only lay a
    // sliced tint over the view; it is left out until the camera is clear of it.
    private static bool Encloses(MeshRenderer shape, Vector3 camPos, float near)
    {
        if (shape.Primitive is not (PrimitiveType.Sphere or PrimitiveType.Cube)) return false;
        var t = shape.Transform;
        // A shape flattened to zero on some axis has no inverse; it counts as not enclosing and is
        // drawn.
        if (!Matrix4x4.Invert(t.LocalToWorldMatrix, out var toLocal)) return false;
        var p = Vector3.Transform(camPos, toLocal);
        var s = Vector3.Abs(t.LossyScale);
        // The test runs in local space, where the shape reaches 0.5 from its centre, so the near
        // distance is divided by the scale. The smallest axis gives the widest margin: scale (2,
        // 4, 4) with near 0.1 gives 0.05, hence a limit of 0.55. The floor avoids dividing by
        // zero.
        float margin = near / Math.Max(1e-6f, Math.Min(s.X, Math.Min(s.Y, s.Z)));
        float half = 0.5f + margin;
        if (shape.Primitive == PrimitiveType.Sphere) return p.LengthSquared() < half * half;
        return MathF.Abs(p.X) < half && MathF.Abs(p.Y) < half && MathF.Abs(p.Z) < half;
    }

    private void SetLight(World world)
    {
        var light = Light.Main(world);
        if (light is null)
        {
            lit.SetLight(GlSpace.ToGl(new Vector3(-0.35f, -1f, 0.45f)), Vector3.One, new Vector3(0.56f, 0.59f, 0.66f));
            return;
        }
        var c = light.Color;
        var a = light.Ambient;
        // Intensity scales only the direct colour; ambient is passed on unchanged.
        lit.SetLight(GlSpace.ToGl(light.Direction), new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
    }

    private void DrawRenderer(Renderer r, Material m)
    {
        switch (r)
        {
            case MeshRenderer mr:
                DrawShape(mr.Primitive, r.Transform.LocalToWorldMatrix, m.Color, m.Emission);
                break;
            case SkinnedMeshRenderer smr:
                int n = smr.BuildFigure(figure);
                if (m.IsTransparent)
                {
                    // Depth first, so a see-through body shows its outer surface, not every limb inside it.
                    Rlgl.DrawRenderBatchActive();
                    // Pending batched geometry was flushed first, or it could be drawn with colour
                    // writes off. This pass lays down only depth; the second then colours just the
                    // nearest surfaces, as rlgl's depth test accepts equal depth.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.EnableDepthMask();
                    DrawFigure(n, m.Emission);
                    Rlgl.ColorMask(true, true, true, true);
                    Rlgl.DisableDepthMask();
                }
                DrawFigure(n, m.Emission);
                break;
        }
    }

    // A soft dark disc under each character grounds it; there are no cast shadows.
    private void DrawShadows(IReadOnlyList<Renderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SkinnedMeshRenderer smr || !smr.IsActiveAndEnabled) continue;
            // Centred under the hips, so a body lying down keeps its shadow under it.
            smr.BuildFigure(figure);
            var hips = figure[0].World.Translation;
            var feet = new Vector3(hips.X, smr.Transform.Position.Y, hips.Z);
            float size = 0.75f * Math.Clamp(smr.Build, 0.5f, 2f) * Math.Clamp(smr.Height, 0.3f, 3f);
            // The disc sits 0.012 above the character's base height, which keeps it from
            // flickering against ground at that level. Build 1 and height 1.8 give a size of 1.35.
            var world = Matrix4x4.CreateScale(size, 0.004f, size) * Matrix4x4.CreateTranslation(feet.X, feet.Y + 0.012f, feet.Z);
            DrawShape(PrimitiveType.Cylinder, world, ShadowColor.WithAlpha(0.28f * smr.DrawMaterial.Color.A), Color.Black);
        }
    }

    private static readonly Color ShadowColor = new(0f, 0f, 0f);

    private void DrawFigure(int count, Color emission)
    {
        for (int i = 0; i < count; i++)
        {
            ref var part = ref figure[i];
            DrawShape(part.Primitive, part.World, part.Color, emission);
        }
    }

    private void DrawShape(PrimitiveType p, in Matrix4x4 world, Color color, Color emission)
    {
        lit.SetSurface(color, emission);
        // Row-vector order: the mesh's fixup applies first, then the world transform.
        var m = meshes.Fixup(p) * world;
        Raylib.DrawMesh(meshes[p], lit.Material, GlSpace.ToRaylib(m));
        // Counts mesh draws, so shadow discs are included and a see-through figure's parts count
        // twice, once per pass.
        DrawnShapes++;
    }

    private void DrawParticles(RenderView reg, Camera3D rcam)
    {
        var systems = reg.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var list = ps.Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                Raylib.DrawBillboard(rcam, puff, GlSpace.ToGl(p.Position), p.Size, GlSpace.ToRaylib(p.Color));
            }
        }
    }

    private void DrawLines(RenderView reg, Vector3 camPos)
    {
        var renderers = reg.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not LineRenderer line || !line.IsActiveAndEnabled) continue;
            int n = line.PositionCount;
            if (n < 2) continue;
            var tint = line.DrawMaterial.Color;
            // A loop has one extra segment back to the start: 4 points give 4 segments, the last
            // joining point 3 to point 0 through the modulo below; an open line gives 3.
            int segments = line.Loop ? n : n - 1;
            for (int k = 0; k < segments; k++)
            {
                // Makes room for the two triangles before Begin, so a full batch is flushed
                // between segments and not inside one.
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                // Width and colour progress by segment index, not by length, so a short segment
                // takes as large a share of the taper as a long one.
                float t0 = (float)k / segments, t1 = (float)(k + 1) / segments;
                var a = line.GetWorldPosition(k);
                var b = line.GetWorldPosition((k + 1) % n);
                float w0 = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * 0.5f;
                float w1 = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * 0.5f;
                var c0 = GlSpace.ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t0) * tint);
                var c1 = GlSpace.ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t1) * tint);
                // A strip across the segment, turned to face the camera.
                var side = MathUtil.NormalizeSafe(Vector3.Cross(b - a, camPos - (a + b) * 0.5f));
                Vertex(a - side * w0, c0); Vertex(a + side * w0, c0); Vertex(b + side * w1, c1);
                Vertex(a - side * w0, c0); Vertex(b + side * w1, c1); Vertex(b - side * w1, c1);
                Rlgl.End();
            }
        }
    }

    private static void Vertex(Vector3 world, Raylib_cs.Color c)
    {
        // Rlgl stamps the current colour on each vertex, so it must be set first. Z is negated
        // here, after the strip has been worked out in engine space.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(puff);
        lit.Dispose();
        meshes.Dispose();
    }
}
