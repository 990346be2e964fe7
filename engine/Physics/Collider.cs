namespace Engine;

/// <summary>A shape that collides or, as a trigger volume, reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
