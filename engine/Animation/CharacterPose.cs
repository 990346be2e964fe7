namespace Engine;

/// <summary>
/// Joint angles of a character figure, in degrees. Positive pitch swings a limb forward
/// (knees and elbows: positive bends), positive roll lifts an arm out to its side.
/// </summary>
public struct CharacterPose
{
    /// <summary>Hips up or down from standing, in body heights (bobbing, crouching).</summary>
    public float HipsLift;
    /// <summary>Bend of the spine: forward, to the side, turned.</summary>
    public float SpinePitch, SpineRoll, SpineYaw;
    /// <summary>Tilt of the head: nod forward, turn, lean to the side.</summary>
    public float HeadPitch, HeadYaw, HeadRoll;
    /// <summary>Left arm: swing forward and lift out at the shoulder, bend at the elbow.</summary>
    public float LeftShoulderPitch, LeftShoulderRoll, LeftElbow;
    /// <summary>Right arm: swing forward and lift out at the shoulder, bend at the elbow.</summary>
    public float RightShoulderPitch, RightShoulderRoll, RightElbow;
    /// <summary>Legs: swing forward at the hip, bend at the knee.</summary>
    public float LeftHipPitch, LeftKnee, RightHipPitch, RightKnee;

    /// <summary>Whole body tipped about the feet: −90 lies on the back, +90 on the face.</summary>
    public float BodyPitch;

    /// <summary>The pose between <paramref name="a"/> (t = 0) and <paramref name="b"/> (t = 1), joint by joint.</summary>
    public static CharacterPose Lerp(in CharacterPose a, in CharacterPose b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        return new CharacterPose
        {
            HipsLift = L(a.HipsLift, b.HipsLift, t),
            SpinePitch = L(a.SpinePitch, b.SpinePitch, t),
            SpineRoll = L(a.SpineRoll, b.SpineRoll, t),
            SpineYaw = L(a.SpineYaw, b.SpineYaw, t),
            HeadPitch = L(a.HeadPitch, b.HeadPitch, t),
            HeadYaw = L(a.HeadYaw, b.HeadYaw, t),
            HeadRoll = L(a.HeadRoll, b.HeadRoll, t),
            LeftShoulderPitch = L(a.LeftShoulderPitch, b.LeftShoulderPitch, t),
            LeftShoulderRoll = L(a.LeftShoulderRoll, b.LeftShoulderRoll, t),
            LeftElbow = L(a.LeftElbow, b.LeftElbow, t),
            RightShoulderPitch = L(a.RightShoulderPitch, b.RightShoulderPitch, t),
            RightShoulderRoll = L(a.RightShoulderRoll, b.RightShoulderRoll, t),
            RightElbow = L(a.RightElbow, b.RightElbow, t),
            LeftHipPitch = L(a.LeftHipPitch, b.LeftHipPitch, t),
            LeftKnee = L(a.LeftKnee, b.LeftKnee, t),
            RightHipPitch = L(a.RightHipPitch, b.RightHipPitch, t),
            RightKnee = L(a.RightKnee, b.RightKnee, t),
            BodyPitch = L(a.BodyPitch, b.BodyPitch, t),
        };
    }
}
