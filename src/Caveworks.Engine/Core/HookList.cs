namespace Caveworks.Engine;

/// <summary>
/// The behaviours that take one per-frame hook, in creation order. Adds and removes made while the
/// list is walked are deferred: removal clears a flag (the entry is skipped, then compacted away),
/// additions wait in a pending list merged in before the next walk.
/// </summary>
internal sealed class HookList
{
    private readonly int bit;
    private readonly List<Behaviour> items = new(256);
    private readonly List<Behaviour> pending = new(64);
    private readonly List<Behaviour> scratch = new(256);
    private bool dirty;
    private int walking;

    public HookList(int bit) => this.bit = bit;

    public int Count => items.Count + pending.Count;

    public void Add(Behaviour b)
    {
        b.listFlags |= bit;
        if ((b.physicalFlags & bit) != 0) return;
        b.physicalFlags |= bit;
        pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.listFlags & bit) == 0) return;
        b.listFlags &= ~bit;
        dirty = true;
    }

    /// <summary>Applies deferred changes; called at the start of each walk, never during one.</summary>
    private void Commit()
    {
        if (dirty)
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if ((b.listFlags & bit) != 0) items[w++] = b;
                else b.physicalFlags &= ~bit;
            }
            items.RemoveRange(w, items.Count - w);
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var b = pending[i];
                if ((b.listFlags & bit) == 0) { b.physicalFlags &= ~bit; pending.RemoveAt(i); }
            }
            dirty = false;
        }
        if (pending.Count == 0) return;

        // Pending entries are nearly always newer than everything in the list: a plain append then.
        pending.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        if (items.Count == 0 || items[^1].InstanceId < pending[0].InstanceId)
        {
            items.AddRange(pending);
        }
        else
        {
            scratch.Clear();
            int i = 0, j = 0;
            while (i < items.Count && j < pending.Count)
                scratch.Add(items[i].InstanceId < pending[j].InstanceId ? items[i++] : pending[j++]);
            while (i < items.Count) scratch.Add(items[i++]);
            while (j < pending.Count) scratch.Add(pending[j++]);
            items.Clear();
            items.AddRange(scratch);
        }
        pending.Clear();
    }

    public void Run(World world, HookMask hook)
    {
        if (walking > 0) return; // a hook cannot re-enter its own pass
        Commit();
        walking++;
        try
        {
            int n = items.Count;
            var probe = world.AllocationProbe;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if ((b.listFlags & bit) == 0) continue;
                long span = probe?.Begin() ?? 0;
                try
                {
                    switch (hook)
                    {
                        case HookMask.Update: b.CallUpdate(); break;
                        case HookMask.LateUpdate: b.CallLateUpdate(); break;
                        case HookMask.FixedUpdate: b.CallFixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    world.ReportHookException(b, hook, e);
                }
                probe?.End(span, HookName(hook), b.GetType());
            }
        }
        finally
        {
            walking--;
        }
    }

    private static string HookName(HookMask hook) => hook switch
    {
        HookMask.Update => "Update",
        HookMask.LateUpdate => "LateUpdate",
        _ => "FixedUpdate",
    };
}
