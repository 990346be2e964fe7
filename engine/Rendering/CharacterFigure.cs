using System.Numerics;

namespace Engine;

/// <summary>
/// Lays out a humanoid made of primitives in a pose: feet at the origin, facing +Z,
/// about 1.8 units tall at height 1, wearing any registered headwear. Allocates nothing.
/// </summary>
public static class CharacterFigure
{
    /// <summary>Most parts one figure has: body, head, limbs, belly and headwear.</summary>
    public const int PartCount = 19 + CharacterHeadwear.MaxParts;

    private const float Deg = MathUtil.Deg2Rad;
    private const float HipY = 0.88f, TorsoLength = 0.5f, NeckLength = 0.06f, HeadRadius = 0.15f;
    private const float UpperArm = 0.29f, Forearm = 0.26f, Thigh = 0.43f, Shin = 0.41f;

    /// <summary>Writes <see cref="PartCount"/> parts into <paramref name="into"/> and returns how many.</summary>
    public static int Build(in CharacterPose pose, in CharacterLook look, Color tint, Matrix4x4 root, Span<FigurePart> into)
    {
        float build = Math.Clamp(look.Build, 0.5f, 2f);
        float height = Math.Clamp(look.Height, 0.3f, 3f);
        var skin = Tinted(look.Skin, tint);
        var shirt = Tinted(look.Shirt, tint);
        var pants = Tinted(look.Pants, tint);
        var shoes = Tinted(look.Shoes, tint);
        var hair = Tinted(look.Hair, tint);
        var eyes = new Color(0.08f, 0.08f, 0.1f, tint.A);

        Trunk(pose, build, height, root, out var hips, out var spine, out var chest, out var head);

        int n = 0;
        float torsoW = 0.36f * build, torsoD = 0.22f * build;
        Put(into, ref n, PrimitiveType.Cube, Box(0.32f * build, 0.18f, 0.2f * build, 0f, 0.0f, 0f) * hips, pants);
        Put(into, ref n, PrimitiveType.Capsule, Box(torsoW, TorsoLength * 0.62f, torsoD, 0f, TorsoLength * 0.5f, 0f) * spine, shirt);
        Put(into, ref n, PrimitiveType.Sphere, Box(HeadRadius * 2f, HeadRadius * 2.1f, HeadRadius * 2f, 0f, HeadRadius, 0f) * head, skin);
        Put(into, ref n, PrimitiveType.Sphere, Box(HeadRadius * 2.1f, HeadRadius * 1.3f, HeadRadius * 2.1f, 0f, HeadRadius * 1.55f, -0.02f) * head, hair);
        Put(into, ref n, PrimitiveType.Sphere, Box(0.05f, 0.06f, 0.03f, -0.055f, HeadRadius * 1.1f, HeadRadius * 0.92f) * head, eyes);
        Put(into, ref n, PrimitiveType.Sphere, Box(0.05f, 0.06f, 0.03f, 0.055f, HeadRadius * 1.1f, HeadRadius * 0.92f) * head, eyes);

        float belly = Math.Clamp(look.Belly, 0f, 1.5f);
        if (belly > 0f)
        {
            float r = 0.17f + 0.1f * belly;
            Put(into, ref n, PrimitiveType.Sphere, Box(r * 1.9f * build, r * 1.9f, r * 1.7f * build, 0f, TorsoLength * 0.32f, torsoD * 0.5f + r * 0.35f) * spine, shirt);
        }
        if (CharacterHeadwear.Find(look.Headwear) is { } headwear)
        {
            var writer = new FigurePartWriter(into, n, n + CharacterHeadwear.MaxParts);
            headwear(ref writer, head, HeadRadius, Tinted(look.Hat, tint), hair);
            n = writer.Count;
        }

        float shoulderX = torsoW * 0.5f + 0.05f;
        Arm(into, ref n, RotZ(-pose.LeftShoulderRoll) * RotX(-pose.LeftShoulderPitch) * Matrix4x4.CreateTranslation(-shoulderX, -0.05f, 0f) * chest, pose.LeftElbow, build, shirt, skin);
        Arm(into, ref n, RotZ(pose.RightShoulderRoll) * RotX(-pose.RightShoulderPitch) * Matrix4x4.CreateTranslation(shoulderX, -0.05f, 0f) * chest, pose.RightElbow, build, shirt, skin);

        float hipX = 0.09f * build;
        Leg(into, ref n, RotX(-pose.LeftHipPitch) * Matrix4x4.CreateTranslation(-hipX, -0.04f, 0f) * hips, pose.LeftKnee, build, pants, shoes);
        Leg(into, ref n, RotX(-pose.RightHipPitch) * Matrix4x4.CreateTranslation(hipX, -0.04f, 0f) * hips, pose.RightKnee, build, pants, shoes);
        return n;
    }

    /// <summary>
    /// The head's frame in world space: origin at the centre of the head, axes turned with it
    /// (forward is where the face looks), scaled like the figure. Allocates nothing.
    /// </summary>
    public static Matrix4x4 Head(in CharacterPose pose, in CharacterLook look, Matrix4x4 root)
    {
        Trunk(pose, Math.Clamp(look.Build, 0.5f, 2f), Math.Clamp(look.Height, 0.3f, 3f), root, out _, out _, out _, out var neck);
        return Matrix4x4.CreateTranslation(0f, HeadRadius, 0f) * neck;
    }

    /// <summary>Radius of the head at height 1.</summary>
    public const float HeadSize = HeadRadius;

    private static void Trunk(in CharacterPose pose, float build, float height, Matrix4x4 root,
                              out Matrix4x4 hips, out Matrix4x4 spine, out Matrix4x4 chest, out Matrix4x4 head)
    {
        // Lying down: lift by half the body's depth so the back rests on the floor.
        float tip = MathF.Abs(MathF.Sin(pose.BodyPitch * Deg));
        var body = RotX(pose.BodyPitch) * Matrix4x4.CreateTranslation(0f, 0.12f * build * tip, 0f)
                   * Matrix4x4.CreateScale(height) * root;
        hips = Matrix4x4.CreateTranslation(0f, HipY + pose.HipsLift * 1.8f, 0f) * body;
        spine = RotZ(-pose.SpineRoll) * RotX(pose.SpinePitch) * RotY(pose.SpineYaw) * hips;
        chest = Matrix4x4.CreateTranslation(0f, TorsoLength, 0f) * spine;
        head = RotZ(-pose.HeadRoll) * RotX(pose.HeadPitch) * RotY(pose.HeadYaw) * Matrix4x4.CreateTranslation(0f, NeckLength, 0f) * chest;
    }

    private static void Arm(Span<FigurePart> into, ref int n, Matrix4x4 shoulder, float elbowBend, float build, Color sleeve, Color skin)
    {
        float w = 0.1f * build;
        Put(into, ref n, PrimitiveType.Capsule, Box(w, UpperArm * 0.62f, w, 0f, -UpperArm * 0.5f, 0f) * shoulder, sleeve);
        var elbow = RotX(-elbowBend) * Matrix4x4.CreateTranslation(0f, -UpperArm, 0f) * shoulder;
        Put(into, ref n, PrimitiveType.Capsule, Box(w * 0.85f, Forearm * 0.6f, w * 0.85f, 0f, -Forearm * 0.5f, 0f) * elbow, skin);
        Put(into, ref n, PrimitiveType.Sphere, Box(0.1f, 0.11f, 0.1f, 0f, -Forearm - 0.03f, 0f) * elbow, skin);
    }

    private static void Leg(Span<FigurePart> into, ref int n, Matrix4x4 hip, float kneeBend, float build, Color pants, Color shoes)
    {
        float w = 0.14f * build;
        Put(into, ref n, PrimitiveType.Capsule, Box(w, Thigh * 0.6f, w, 0f, -Thigh * 0.5f, 0f) * hip, pants);
        var knee = RotX(kneeBend) * Matrix4x4.CreateTranslation(0f, -Thigh, 0f) * hip;
        Put(into, ref n, PrimitiveType.Capsule, Box(w * 0.85f, Shin * 0.6f, w * 0.85f, 0f, -Shin * 0.5f, 0f) * knee, pants);
        // The shoe sticks out forward from the end of the shin so the facing reads from behind too.
        Put(into, ref n, PrimitiveType.Cube, Box(0.12f * build, 0.08f, 0.25f, 0f, -Shin - 0.02f, 0.05f) * knee, shoes);
    }

    private static Matrix4x4 Box(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    private static Matrix4x4 RotX(float degrees) => Matrix4x4.CreateRotationX(degrees * Deg);

    private static Matrix4x4 RotY(float degrees) => Matrix4x4.CreateRotationY(degrees * Deg);

    private static Matrix4x4 RotZ(float degrees) => Matrix4x4.CreateRotationZ(degrees * Deg);

    // A plain product would turn a green shirt black under a red tint; the light a channel
    // loses moves into the tint's hue, so a tinted body reads as that colour at its brightness.
    private static Color Tinted(Color c, Color tint)
    {
        float lost = 0.3f * c.R * (1f - tint.R) + 0.59f * c.G * (1f - tint.G) + 0.11f * c.B * (1f - tint.B);
        return new Color(MathUtil.Clamp01(c.R * tint.R + lost * tint.R), MathUtil.Clamp01(c.G * tint.G + lost * tint.G),
                         MathUtil.Clamp01(c.B * tint.B + lost * tint.B), c.A * tint.A);
    }

    private static void Put(Span<FigurePart> into, ref int n, PrimitiveType p, Matrix4x4 world, Color c)
    {
        if (n >= into.Length) return;
        into[n++] = new FigurePart { Primitive = p, World = world, Color = c };
    }
}
