using System.Collections;

namespace Caveworks.Engine;

/// <summary>
/// A component with a lifecycle. Hooks run on the main thread: <see cref="Awake"/> once when the object is
/// first active, <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever enabled-and-active flips,
/// <see cref="Start"/> once before the first <see cref="Update"/>, then the per-frame hooks while active and enabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal HookMask hooks;
    internal bool awoken, started, startQueued, activeAndEnabled, destroyCalled;
    internal int listFlags;     // which hook lists want this behaviour now
    internal int physicalFlags; // which hook lists still physically hold it (removal is lazy)

    /// <summary>Enabled behaviours on active objects get their per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroyed) World.Lifecycle.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => activeAndEnabled;

    // Shortcuts into the world the behaviour lives in.
    public GameTime Time => World.Time;
    public Log Log => World.Log;
    public Input Input => World.Input;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnDestroy() => OnDestroy();

    internal bool Has(HookMask hook) => (hooks & hook) != 0;

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then in the routine pass of later frames; it stops when this object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAllOwnedBy(this);

    public GameObject Instantiate(GameObject original) => World.Instantiate(original);
    public GameObject Instantiate(GameObject original, Transform? parent) => World.Instantiate(original, parent);
    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component => World.Instantiate(original, parent);

    public void Destroy(GameObject target, float delay = 0f) => World.Destroy(target, delay);
    public void Destroy(Component target, float delay = 0f) => World.Destroy(target, delay);

    protected internal override void OnCloned()
    {
        awoken = started = startQueued = activeAndEnabled = destroyCalled = false;
        listFlags = physicalFlags = 0;
    }
}
