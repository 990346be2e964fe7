using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks the frame loop calls.
/// Override only the hooks you need: the loop skips hooks a type does not override.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal HookFlags Hooks { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    internal bool DestroyHookCalled { get; set; }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        Hooks = HookFlagsCache.For(GetType());
    }

    /// <summary>Whether the behaviour runs its hooks; switching it raises the enable or disable hook once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Creation: runs once, as soon as the object is instantiated active (or first activated).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called when the behaviour stops being active and enabled (switched off, object deactivated, destroyed).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>First frame: runs once, at the start of the first frame the behaviour is active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once every frame, after the physics steps and the UI pointer events.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every physics step (fixed 0.02 s by default).</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once every frame after every behaviour's frame hook (camera follow and the like).</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Once per drawn frame, after the late hooks and just before drawing; never when the
    /// backend draws nothing (headless). For state that is only seen, such as lines to show.</summary>
    protected internal virtual void OnBeforeDraw() { }

    /// <summary>Called in the physics step in which <paramref name="other"/> starts overlapping this object's trigger (or this object enters its trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called in every physics step while <paramref name="other"/> keeps overlapping.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called in the physics step in which <paramref name="other"/> stops overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called in the physics step in which this object's collider starts touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called in every physics step while the two colliders keep touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Called in the physics step in which the two colliders stop touching.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called once when the behaviour or its object is destroyed, if its creation hook ran.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the application is paused (true: the window lost the focus) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called once when the application quits, before the backend closes.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine owned by this behaviour; it stops when the behaviour is destroyed or deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine started on this behaviour; null is ignored.</summary>
    public void StopCoroutine(Coroutine? routine) => World.Current.Routines.Stop(routine);

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless destroyed first.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
