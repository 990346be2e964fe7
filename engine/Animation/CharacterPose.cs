namespace Engine;

/// <summary>
/// Joint angles of a character figure, in degrees. Positive pitch swings a limb forward
/// (knees and elbows: positive bends), positive roll lifts an arm out to its side.
/// </summary>
public struct CharacterPose
{
    /// <summary>Hips up or down from standing, in body heights (bobbing, crouching).</summary>
    public float HipsLift;
    public float SpinePitch, SpineRoll, SpineYaw;
    public float HeadPitch, HeadYaw, HeadRoll;
    public float LeftShoulderPitch, LeftShoulderRoll, LeftElbow;
    public float RightShoulderPitch, RightShoulderRoll, RightElbow;
    public float LeftHipPitch, LeftKnee, RightHipPitch, RightKnee;

    /// <summary>Whole body tipped about the feet: −90 lies on the back, +90 on the face.</summary>
    public float BodyPitch;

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
