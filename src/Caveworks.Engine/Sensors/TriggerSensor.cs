namespace Caveworks.Engine;

/// <summary>
/// Put beside a trigger collider: keeps the objects inside it from trigger enters and exits (an object
/// with several colliders inside counts once) and raises <see cref="OnUpdated"/> after each change.
/// Objects destroyed or deactivated inside are dropped at the next frame at the latest; while
/// disabled it holds nothing.
/// </summary>
public sealed class TriggerSensor : Behaviour
{
    // Room for a crowd (every hired worker and the caveman in one zone) before a list has to grow.
    private const int Room = 16;
    private readonly List<GameObject> detected = new(Room);
    private readonly List<int> counts = new(Room);
    private readonly List<Collider> scratch = new(Room);

    /// <summary>Raised after the list changed (an object came in, left, or was dropped).</summary>
    public event Action<TriggerSensor>? OnUpdated;

    public int LayerMask { get; set; } = ~0;

    /// <summary>The objects inside, in the order they came in.</summary>
    public IReadOnlyList<GameObject> Detected => detected;

    public bool IsDetected(GameObject go) => detected.Contains(go);

    protected override void OnEnable()
    {
        // Contacts made while this sensor was off were not delivered to it: start from what touches now.
        scratch.Clear();
        World.Physics.GetTriggerContacts(GameObject, scratch);
        for (int i = 0; i < scratch.Count; i++) OnTriggerEnter(scratch[i]);
        scratch.Clear();
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if ((LayerMask & (1 << other.GameObject.Layer)) == 0) return;
        var go = other.Owner;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        int i = detected.IndexOf(go);
        if (i >= 0)
        {
            counts[i]++;
            return;
        }
        detected.Add(go);
        counts.Add(1);
        OnUpdated?.Invoke(this);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        int i = detected.IndexOf(other.Owner);
        if (i < 0) return;
        if (--counts[i] > 0) return;
        detected.RemoveAt(i);
        counts.RemoveAt(i);
        OnUpdated?.Invoke(this);
    }

    protected override void Update()
    {
        bool changed = false;
        for (int i = detected.Count - 1; i >= 0; i--)
        {
            var go = detected[i];
            if (!go.IsDestroyed && go.ActiveInHierarchy) continue;
            detected.RemoveAt(i);
            counts.RemoveAt(i);
            changed = true;
        }
        if (changed) OnUpdated?.Invoke(this);
    }

    protected override void OnDisable()
    {
        if (detected.Count == 0) return;
        detected.Clear();
        counts.Clear();
        OnUpdated?.Invoke(this);
    }
}
