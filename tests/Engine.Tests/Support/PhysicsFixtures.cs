/*
 * Gives physics tests a component that tallies contact callbacks, and static builders for the
 * objects that are to touch. A test makes a shape with Box or Sphere, passes it to Body when it
 * should have a rigidbody, and reads the recorder's fields after stepping the world. The recorder
 * keeps its state per instance and does not reset it, so counts add up over the object's life.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Support;

/// <summary>Counts the trigger and collision callbacks its object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    public int TriggerEnters, TriggerStays, TriggerExits;
    public int CollisionEnters, CollisionStays, CollisionExits;
    /// <summary>
    /// Hides the engine's static Log inside this class, so Log.Add fills this list. It gets trigger
    /// enters and exits in callback order; stays and collisions add no entry.
    /// </summary>
    public readonly List<string> Log = new();
    public Collider? LastTriggerOther;
    public GameObject? LastCollisionObject;
    public Rigidbody? LastCollisionBody;
    public Transform? LastCollisionTransform;
    public Vector3 LastContactNormal;

    protected internal override void OnTriggerEnter(Collider other) { TriggerEnters++; LastTriggerOther = other; Log.Add("enter " + other.GameObject.Name); }
    protected internal override void OnTriggerStay(Collider other) { TriggerStays++; LastTriggerOther = other; }
    /// <summary>
    /// LastTriggerOther is left alone, so after an exit it still names the collider of the latest
    /// enter or stay.
    /// </summary>
    protected internal override void OnTriggerExit(Collider other) { TriggerExits++; Log.Add("exit " + other.GameObject.Name); }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The LastCollision fields are taken on enter only; with two contacts they describe the
        // one that began later.
        CollisionEnters++;
        LastCollisionObject = collision.GameObject;
        LastCollisionBody = collision.Rigidbody;
        LastCollisionTransform = collision.Transform;
        LastContactNormal = collision.ContactPoint.Normal;
    }

    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;
    protected internal override void OnCollisionExit(Collision collision) => CollisionExits++;
}

/// <summary>Small scene builders for physics tests.</summary>
public static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        // Layer and position are set before the collider is added, so it joins an object that is
        // already in place.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Returns the body, not the object, so that a test can go on to drive it.
    /// </summary>
    public static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }
}
