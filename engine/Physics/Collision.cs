namespace Engine;

/// <summary>What a collision callback receives about the other body.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }

    public GameObject? GameObject => Collider?.GameObject;
}
