/// <summary>
/// Keeps an overlay (the player's face) on the posed head of the body it belongs to, just in
/// front of it on the camera's side and turned to the camera, so it stays on the face however
/// the figure bends, kneels or lies. Runs only while the overlay is shown.
/// </summary>
public class FaceFollow : Behaviour
{
    /// <summary>The body whose head is followed; the nearest one up the parents when unset.</summary>
    public SkinnedMeshRenderer? Body;

    /// <summary>How far in front of the head's surface the overlay floats.</summary>
    public float Gap = 0.02f;

    // Late, after the animator has moved on, so the overlay matches the pose drawn this frame.
    protected override void LateUpdate() => Follow();

    /// <summary>Moves the overlay onto the head as posed now.</summary>
    public void Follow()
    {
        if (Body == null) Body = GetComponentInParent<SkinnedMeshRenderer>(true);
        if (Body == null) return;
        var head = Body.HeadPosition;
        var cam = Camera.Main;
        var toCamera = cam == null ? Body.Transform.Forward : MathUtil.NormalizeSafe(cam.Transform.Position - head);
        if (toCamera == Vector3.Zero) toCamera = Body.Transform.Forward;
        Transform.Position = head + toCamera * (Body.HeadRadius + Gap);
        Transform.LookAt(Transform.Position + toCamera, Vector3.UnitY);
    }
}
