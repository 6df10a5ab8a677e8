namespace Caveworks.Engine;

/// <summary>
/// Runs the lifecycle hooks of one world. The states of a behaviour:
/// created → awake (object first active) → enabled ⇄ disabled → started (before its first update)
/// → destroying (OnDisable, then OnDestroy) → destroyed.
/// </summary>
internal sealed class Lifecycle
{
    internal const int UpdateBit = 1, LateUpdateBit = 2, FixedUpdateBit = 4;

    private readonly World world;
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> deferredAwake = new(64);
    internal readonly HookList updates = new(UpdateBit);
    internal readonly HookList lateUpdates = new(LateUpdateBit);
    internal readonly HookList fixedUpdates = new(FixedUpdateBit);
    private int batchDepth;

    public Lifecycle(World world) => this.world = world;

    public bool Batching => batchDepth > 0;

    public int PendingStarts => startQueue.Count;

    public void BeginBatch() => batchDepth++;

    /// <summary>Ends a build batch: the objects built inside it wake up now, in creation order.</summary>
    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        for (int i = 0; i < deferredAwake.Count; i++)
        {
            var b = deferredAwake[i];
            if (b.IsAttached && !b.IsDestroyed) RefreshBehaviour(b);
        }
        deferredAwake.Clear();
    }

    /// <summary>Queues behaviours to wake, in this order, when the current batch ends.</summary>
    public void DeferAwake(List<Behaviour> behaviours) => deferredAwake.AddRange(behaviours);

    /// <summary>Brings one behaviour's lifecycle in line with its enabled flag and its object's activity.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached) return;
        var go = b.GameObject;
        // A held scene's objects wait for its activation, which brings each up to date in the order they became
        // active, as a batch does; a repeat is harmless there.
        bool asleep = go.scene is { IsHeld: true };
        if (asleep && go.activeInHierarchy && !b.destroyCalled) go.scene!.waiting.Add(b);
        if (go.activeInHierarchy && !b.awoken && !b.destroyCalled && !asleep)
        {
            if (batchDepth > 0)
            {
                deferredAwake.Add(b);
                return;
            }
            b.awoken = true;
            if (b.Has(HookMask.Awake)) Invoke(b, HookMask.Awake);
            if (b.IsDestroyed) return;
        }

        bool shouldBeActive = b.awoken && go.activeInHierarchy && b.Enabled && !b.destroyCalled && !asleep;
        if (shouldBeActive == b.activeAndEnabled) return;
        b.activeAndEnabled = shouldBeActive;
        if (shouldBeActive)
        {
            if (b.Has(HookMask.OnEnable)) Invoke(b, HookMask.OnEnable);
            if (!b.activeAndEnabled) return; // switched itself off inside OnEnable
            if (!b.started)
            {
                if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
            }
            else AddToLists(b);
        }
        else
        {
            RemoveFromLists(b);
            if (b.Has(HookMask.OnDisable)) Invoke(b, HookMask.OnDisable);
            if (!go.activeInHierarchy || b.destroyCalled) world.Routines.StopAllOwnedBy(b);
        }
    }

    /// <summary>Frame step: every queued behaviour that is still active and enabled gets its Start.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.IsDestroyed || !b.activeAndEnabled || b.started) continue;
            b.started = true;
            if (b.Has(HookMask.Start)) Invoke(b, HookMask.Start);
            if (b.activeAndEnabled && !b.IsDestroyed) AddToLists(b);
        }
        startQueue.Clear();
    }

    private void AddToLists(Behaviour b)
    {
        if (b.Has(HookMask.Update)) updates.Add(b);
        if (b.Has(HookMask.LateUpdate)) lateUpdates.Add(b);
        if (b.Has(HookMask.FixedUpdate)) fixedUpdates.Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
    }

    /// <summary>Disables and destroys one behaviour (OnDisable strictly before OnDestroy).</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.destroyCalled = true;
        RefreshBehaviour(b);
        world.Routines.StopAllOwnedBy(b);
        if (b.awoken && b.Has(HookMask.OnDestroy)) Invoke(b, HookMask.OnDestroy);
        b.IsDestroyed = true;
    }

    internal void Invoke(Behaviour b, HookMask hook)
    {
        var before = World.SwapCurrent(world);
        try
        {
            switch (hook)
            {
                case HookMask.Awake: b.CallAwake(); break;
                case HookMask.OnEnable: b.CallOnEnable(); break;
                case HookMask.OnDisable: b.CallOnDisable(); break;
                case HookMask.Start: b.CallStart(); break;
                case HookMask.OnDestroy: b.CallOnDestroy(); break;
                case HookMask.OnApplicationQuit: b.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            world.ReportHookException(b, hook, e);
        }
        finally
        {
            World.SwapCurrent(before);
        }
    }
}
