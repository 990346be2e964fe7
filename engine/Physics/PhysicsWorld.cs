namespace Engine;

/// <summary>The rigid-body simulation of a world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) { }

    internal void Step(float dt) { }
}
