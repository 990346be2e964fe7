using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Records what the roles' scripts give their bodies in each step (velocity and facing, read
/// after every script's step hook, so this object must be created after the roles), then gives
/// the same bodies the same again with the scripts off: the simulation walks the same paths and
/// no script runs. When the recording runs out the bodies go back to where it began.
/// </summary>
internal sealed class WalkReplay : Behaviour
{
    private Rigidbody[] bodies = [];
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private Quaternion[] rotations = [];
    private Vector3[] startSpin = [];
    private int steps;
    private int index;
    private bool playing;
    private bool firstRun;

    /// <summary>The farthest a body was from its recorded place during the first run of the replay.</summary>
    internal float LastDrift { get; private set; }

    internal static WalkReplay Record(int steps, Action step)
    {
        var bodies = EngineObject.FindObjectsOfType<RoleBase>()
            .Select(r => r.GetComponent<Rigidbody>())
            .OfType<Rigidbody>()
            .ToArray();
        var replay = new GameObject("Walk replay").AddComponent<WalkReplay>();
        replay.bodies = bodies;
        replay.steps = steps;
        replay.positions = new Vector3[steps * bodies.Length];
        replay.velocities = new Vector3[steps * bodies.Length];
        replay.rotations = new Quaternion[steps * bodies.Length];
        replay.startSpin = bodies.Select(b => b.AngularVelocity).ToArray();
        for (int i = 0; i < steps; i++) step();
        if (replay.index != steps) throw new InvalidOperationException($"recorded {replay.index} of {steps} steps");
        return replay;
    }

    /// <summary>From the next step on, the bodies are driven by the recording.</summary>
    internal void Play()
    {
        playing = true;
        firstRun = true;
        index = 0;
        LastDrift = 0f;
    }

    protected internal override void FixedUpdate()
    {
        if (!playing)
        {
            if (index >= steps) return;
            int at = index++ * bodies.Length;
            for (int k = 0; k < bodies.Length; k++)
            {
                positions[at + k] = bodies[k].Position;
                velocities[at + k] = bodies[k].Velocity;
                rotations[at + k] = bodies[k].Rotation;
            }
            return;
        }
        if (index == steps)
        {
            index = 0;
            firstRun = false; // only the first run is compared with the recording
        }
        int from = index * bodies.Length;
        for (int k = 0; k < bodies.Length; k++)
        {
            var b = bodies[k];
            if (index == 0)
            {
                b.Position = positions[k];
                b.AngularVelocity = startSpin[k];
            }
            else if (firstRun) LastDrift = MathF.Max(LastDrift, Vector3.Distance(b.Position, positions[from + k]));
            b.Velocity = velocities[from + k];
            // The scripts turn a body only when its facing changes; so does the replay.
            if (b.Rotation != rotations[from + k]) b.Rotation = rotations[from + k];
        }
        index++;
    }
}
