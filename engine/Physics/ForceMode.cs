namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>A force that ignores mass: an acceleration over the next step.</summary>
    Acceleration = 5,
    /// <summary>An instant push in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change that ignores mass.</summary>
    VelocityChange = 2,
}
