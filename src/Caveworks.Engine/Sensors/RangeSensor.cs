using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Lists the objects whose colliders overlap a sphere around this object. The list changes only in
/// <see cref="Pulse"/> (called by its owner, or every <see cref="PulseInterval"/> seconds), which raises
/// <see cref="OnLost"/> for objects gone and then <see cref="OnDetected"/> for new ones. An object is the
/// collider's rigidbody object when it has one. Disabling the sensor loses everything it held.
/// </summary>
public sealed class RangeSensor : Behaviour
{
    // Room for a crowd (every hired worker and the caveman in one zone) before a list has to grow.
    private const int Room = 16;
    private readonly List<GameObject> detected = new(Room);
    private readonly List<GameObject> current = new(Room);
    private Collider[] buffer = new Collider[32];
    private float radius = 1f;
    private float timer;

    /// <summary>Raised during a pulse for each object that came into range.</summary>
    public event Action<GameObject, RangeSensor>? OnDetected;

    /// <summary>Raised during a pulse (or when the sensor is disabled) for each object no longer in range.</summary>
    public event Action<GameObject, RangeSensor>? OnLost;

    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>Centre of the sphere in this object's local space.</summary>
    public Vector3 Offset { get; set; }

    public int LayerMask { get; set; } = ~0;

    public bool IncludeTriggers { get; set; } = true;

    /// <summary>Skip colliders on this object and its children (a worker's own body).</summary>
    public bool IgnoreOwnColliders { get; set; } = true;

    /// <summary>Seconds between automatic pulses; 0 means only explicit <see cref="Pulse"/> calls.</summary>
    public float PulseInterval { get; set; }

    /// <summary>Objects in range at the last pulse, in the order they were first detected.</summary>
    public IReadOnlyList<GameObject> Detected => detected;

    public bool IsDetected(GameObject go) => detected.Contains(go);

    /// <summary>Queries the sphere now and raises the events for what changed since the last pulse.</summary>
    public void Pulse()
    {
        if (!IsActiveAndEnabled) return;
        var center = Offset == Vector3.Zero ? Transform.Position : Transform.TransformPoint(Offset);
        var physics = World.Physics;
        int n;
        while ((n = physics.OverlapSphere(center, radius, buffer, LayerMask, IncludeTriggers)) == buffer.Length)
            Array.Resize(ref buffer, buffer.Length * 2);

        current.Clear();
        var self = Transform;
        for (int i = 0; i < n; i++)
        {
            var go = buffer[i].Owner;
            buffer[i] = null!;
            if (IgnoreOwnColliders && go.Transform.IsChildOf(self)) continue;
            if (!go.ActiveInHierarchy || current.Contains(go)) continue;
            current.Add(go);
        }

        for (int i = 0; i < detected.Count;)
        {
            var go = detected[i];
            if (current.Contains(go)) { i++; continue; }
            detected.RemoveAt(i);
            OnLost?.Invoke(go, this);
        }
        for (int i = 0; i < current.Count; i++)
        {
            var go = current[i];
            if (detected.Contains(go)) continue;
            detected.Add(go);
            OnDetected?.Invoke(go, this);
        }
        current.Clear();
    }

    protected override void Update()
    {
        if (PulseInterval <= 0f) return;
        timer += Time.DeltaTime;
        if (timer + 1e-6f < PulseInterval) return;
        timer = 0f;
        Pulse();
    }

    protected override void OnDisable()
    {
        timer = 0f;
        while (detected.Count > 0)
        {
            var go = detected[^1];
            detected.RemoveAt(detected.Count - 1);
            OnLost?.Invoke(go, this);
        }
    }
}
