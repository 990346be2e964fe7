using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are pixels
/// with the origin at the bottom-left, y up; their z is the distance along the camera's
/// forward axis. Viewport points run 0..1 over the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private Color backgroundColor = new(0.56f, 0.72f, 0.86f);
    private World? registeredIn;

    /// <summary>The first active, enabled camera tagged "MainCamera", else the first active, enabled camera.</summary>
    public static Camera? Main => MainOf(World.Current);

    /// <summary><see cref="Main"/> of a given world (the backend draws a world that need not be current).</summary>
    public static Camera? MainOf(World world)
    {
        Camera? any = null;
        foreach (var c in RenderRegistry.Of(world).Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.GameObject.Tag == MainCameraTag) return c;
            any ??= c;
        }
        return any;
    }

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1f, 179f); }

    /// <summary>Distance to the near clipping plane (at least 0.0001).</summary>
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = Math.Max(1e-4f, value); }

    /// <summary>Distance to the far clipping plane.</summary>
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>Width of the screen the camera draws to, in pixels (at least 1).</summary>
    public int PixelWidth => Math.Max(1, OwnerWorld.Backend.ScreenWidth);

    /// <summary>Height of the screen the camera draws to, in pixels (at least 1).</summary>
    public int PixelHeight => Math.Max(1, OwnerWorld.Backend.ScreenHeight);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>Half the view's height at one unit in front of the camera.</summary>
    private float TanHalfFieldOfView => MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Camera space of a world point: x right, y up, z forward (distance in front).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        var t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
    }

    /// <summary>Viewport point of a world point: x and y from 0 to 1 across the view from the bottom-left, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float tanHalf = TanHalfFieldOfView;
        // Points behind the camera mirror through it, as a projection does; z tells them apart.
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * tanHalf * Aspect);
        float ny = c.Y / (z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    /// <summary>Screen point of a world point: pixels from the bottom-left, z the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point, z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = TanHalfFieldOfView;
        float z = viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * z * tanHalf * Aspect, (viewport.Y * 2f - 1f) * z * tanHalf, z);
        var t = Transform;
        return t.Position + Vector3.Transform(c, t.Rotation);
    }

    /// <summary>The world point at screen pixel (x, y) and <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>Screen pixels to viewport units (0..1 across the view); z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>A ray from the camera through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>A ray from the camera through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>A ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        return new Ray(near, near - Transform.Position);
    }

    /// <summary>World-to-camera matrix (row vectors, as System.Numerics): camera space x right, y up, z forward.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        registeredIn = GameObject.World;
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Cameras.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (registeredIn is not null) RenderRegistry.Of(registeredIn).Cameras.Remove(this);
        registeredIn = null;
    }
}
