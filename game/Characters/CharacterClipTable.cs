/// <summary>
/// The characters' clips: names, lengths, which hold their last pose, and the pose of each over
/// its cycle. <see cref="Register"/> hands them to the engine; it runs when the game's code loads.
/// </summary>
public static class CharacterClipTable
{
    /// <summary>The state an animator starts in and the pose for states nobody registered.</summary>
    public const string DefaultState = "Idle";

    /// <summary>Registers every clip of the game with the engine (again is harmless).</summary>
    public static void Register()
    {
        Add("Idle", 3f, Idle);
        Add("idle", 3f, Idle);
        Add("Walking", 1.1f, p => Gait(p, stride: 28f, arm: 24f, bob: 0.012f, lean: 4f, knee: 30f, elbow: 12f));
        Add("Running", 0.66f, p => Gait(p, stride: 48f, arm: 55f, bob: 0.03f, lean: 14f, knee: 70f, elbow: 85f));
        Add("XiaoXin", 1.6f, Careful);
        Add("Look_Around", 3f, LookAround);
        Add("Fall_Down", 0.8f, FallDown, loops: false);
        Add("Dance", 1.2f, Dance);
        Add("Defeat", 1.2f, Defeat, loops: false);
        Add("Idle_Stretch", 2.5f, Stretch);
        Add("Idle_Wave", 2.5f, WaveHand);
        Add("Idle_Phone", 2.5f, Phone);
        Add("Idle_Shrug", 2.5f, Shrug);
        CharacterClips.Fallback = DefaultState;
    }

    private static void Add(string name, float length, CharacterPoseCurve pose, bool loops = true)
        => CharacterClips.Register(name, length, loops, pose);

    private const float Tau = MathF.PI * 2f;

    private static float Wave(float phase, float cycles = 1f) => MathF.Sin(phase * Tau * cycles);

    private static CharacterPose Idle(float phase)
    {
        // Breathing: the chest rises and the arms drift a little, three breaths a cycle.
        float b = Wave(phase, 3f);
        return new CharacterPose
        {
            HipsLift = 0.003f * b,
            SpinePitch = -1.5f * b,
            HeadPitch = 1.5f * b,
            LeftShoulderRoll = 6f + 2f * b, RightShoulderRoll = 6f + 2f * b,
            LeftElbow = 8f, RightElbow = 8f,
            LeftShoulderPitch = 2f, RightShoulderPitch = 2f,
        };
    }

    private static CharacterPose Gait(float phase, float stride, float arm, float bob, float lean, float knee, float elbow)
    {
        float s = Wave(phase);
        float c = MathF.Cos(phase * Tau);
        return new CharacterPose
        {
            HipsLift = bob * MathF.Abs(c) - bob * 0.5f,
            SpinePitch = lean,
            SpineYaw = -6f * s,
            HeadPitch = -lean * 0.6f,
            LeftHipPitch = stride * s,
            RightHipPitch = -stride * s,
            // A knee bends while its leg swings through, not while it carries the body.
            LeftKnee = knee * MathF.Max(0f, -c) + 5f,
            RightKnee = knee * MathF.Max(0f, c) + 5f,
            LeftShoulderPitch = -arm * s,
            RightShoulderPitch = arm * s,
            LeftShoulderRoll = 6f, RightShoulderRoll = 6f,
            LeftElbow = elbow + 10f * MathF.Max(0f, -s), RightElbow = elbow + 10f * MathF.Max(0f, s),
        };
    }

    private static CharacterPose Careful(float phase)
    {
        // Tiptoeing: crouched, leaning forward, arms held out for balance, small steps.
        var p = Gait(phase, stride: 18f, arm: 6f, bob: 0.01f, lean: 18f, knee: 35f, elbow: 40f);
        p.HipsLift -= 0.05f;
        p.LeftKnee += 28f; p.RightKnee += 28f;
        p.LeftHipPitch += 14f; p.RightHipPitch += 14f;
        p.LeftShoulderRoll = 38f; p.RightShoulderRoll = 38f;
        p.LeftShoulderPitch += 25f; p.RightShoulderPitch += 25f;
        p.HeadPitch = -12f;
        p.HeadYaw = 10f * Wave(phase * 0.5f);
        return p;
    }

    private static CharacterPose LookAround(float phase)
    {
        // Head sweeps left and right, one hand shading the eyes, body turning with it.
        float s = Wave(phase);
        var p = Idle(phase);
        p.HeadYaw = 55f * s;
        p.SpineYaw = 15f * s;
        p.HeadPitch = -4f;
        p.RightShoulderPitch = 95f; p.RightShoulderRoll = 30f; p.RightElbow = 125f;
        return p;
    }

    private static CharacterPose FallDown(float phase)
    {
        // Tips over backwards and ends lying flat, arms and legs splayed.
        float t = phase * phase * (3f - 2f * phase);
        var stand = Idle(0f);
        var lying = new CharacterPose
        {
            BodyPitch = -90f,
            HeadPitch = 10f,
            LeftShoulderRoll = 65f, RightShoulderRoll = 65f,
            LeftElbow = 30f, RightElbow = 30f,
            LeftHipPitch = 15f, RightHipPitch = 5f,
            LeftKnee = 25f, RightKnee = 10f,
        };
        var p = CharacterPose.Lerp(stand, lying, t);
        // Knees buckle first on the way down.
        float buckle = MathF.Sin(MathF.PI * MathUtil.Clamp01(phase * 1.4f));
        p.LeftKnee += 40f * buckle; p.RightKnee += 40f * buckle;
        p.LeftShoulderPitch += 60f * buckle; p.RightShoulderPitch += 60f * buckle;
        return p;
    }

    private static CharacterPose Dance(float phase)
    {
        // Arms up pumping in turn, hips swaying, a bounce on every beat.
        float s = Wave(phase);
        float beat = MathF.Abs(Wave(phase));
        return new CharacterPose
        {
            HipsLift = 0.03f * beat - 0.02f,
            SpineRoll = 10f * s,
            SpineYaw = 12f * s,
            HeadRoll = -12f * s,
            HeadPitch = -8f,
            LeftShoulderPitch = 150f + 25f * s, LeftShoulderRoll = 35f, LeftElbow = 30f + 30f * MathF.Max(0f, s),
            RightShoulderPitch = 150f - 25f * s, RightShoulderRoll = 35f, RightElbow = 30f + 30f * MathF.Max(0f, -s),
            LeftHipPitch = 10f * MathF.Max(0f, s), LeftKnee = 20f * beat,
            RightHipPitch = 10f * MathF.Max(0f, -s), RightKnee = 20f * beat,
        };
    }

    private static CharacterPose Defeat(float phase)
    {
        // Sinks to the knees, slumps and hangs the head.
        float t = phase * phase * (3f - 2f * phase);
        // Thighs stay upright and the shins fold back flat, so the hips drop by a shin's length.
        var kneel = new CharacterPose
        {
            HipsLift = -0.22f,
            SpinePitch = 28f,
            HeadPitch = 40f,
            LeftHipPitch = 8f, RightHipPitch = 8f,
            LeftKnee = 95f, RightKnee = 95f,
            LeftShoulderPitch = 20f, RightShoulderPitch = 20f,
            LeftShoulderRoll = 4f, RightShoulderRoll = 4f,
            LeftElbow = 20f, RightElbow = 20f,
        };
        return CharacterPose.Lerp(Idle(0f), kneel, t);
    }

    private static CharacterPose Stretch(float phase)
    {
        float up = MathF.Sin(MathF.PI * phase);
        var p = Idle(phase);
        p.LeftShoulderPitch = 170f * up; p.RightShoulderPitch = 170f * up;
        p.LeftShoulderRoll = 10f; p.RightShoulderRoll = 10f;
        p.LeftElbow = 10f; p.RightElbow = 10f;
        p.SpinePitch = -8f * up;
        p.HeadPitch = -15f * up;
        p.HipsLift = 0.02f * up;
        return p;
    }

    private static CharacterPose WaveHand(float phase)
    {
        var p = Idle(phase);
        p.RightShoulderPitch = 20f; p.RightShoulderRoll = 150f; p.RightElbow = 50f + 35f * Wave(phase, 4f);
        p.HeadRoll = -6f;
        return p;
    }

    private static CharacterPose Phone(float phase)
    {
        var p = Idle(phase);
        p.RightShoulderPitch = 55f; p.RightShoulderRoll = 40f; p.RightElbow = 150f;
        p.HeadRoll = 10f;
        p.HeadPitch = 6f + 4f * Wave(phase, 2f);
        p.LeftShoulderPitch = 25f; p.LeftElbow = 70f;
        return p;
    }

    private static CharacterPose Shrug(float phase)
    {
        float up = MathF.Max(0f, MathF.Sin(Tau * phase));
        var p = Idle(phase);
        p.LeftShoulderRoll = 30f; p.RightShoulderRoll = 30f;
        p.LeftElbow = 90f; p.RightElbow = 90f;
        p.LeftShoulderPitch = 15f; p.RightShoulderPitch = 15f;
        p.HipsLift = 0.015f * up;
        p.HeadRoll = 12f * up;
        return p;
    }
}
