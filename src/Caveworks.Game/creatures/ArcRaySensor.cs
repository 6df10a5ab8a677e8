using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Narrows a <see cref="RangeSensor"/> to a sector of <see cref="angle"/> degrees in front of this object.
/// The sector is judged once, when the range sensor first reports an object: a target that came in behind
/// stays out until it leaves range and comes back, and an accepted one stays listed while it is in range.
/// The range sensor is pulsed here every frame.
/// </summary>
public sealed class ArcRaySensor : Behaviour
{
    // Keeps a target at exactly half the opening inside despite rounding in the angle.
    private const float EdgeToleranceDegrees = 1e-3f;

    /// <summary>Raised for every detection accepted into <see cref="DetectedTargets"/>.</summary>
    public event Action<GameObject, ArcRaySensor>? OnDetected;

    /// <summary>Raised for every accepted target the range sensor loses.</summary>
    public event Action<GameObject, ArcRaySensor>? OnLostDected;

    /// <summary>The sphere; its radius is this sensor's range. Taken from this object when left empty.</summary>
    public RangeSensor? rangeSensor;

    /// <summary>Accepted targets in order of acceptance, without duplicates.</summary>
    public List<IUnitTarget> DetectedTargets = new(16);

    /// <summary>Full opening of the sector in degrees.</summary>
    public float angle = 360f;

    /// <summary>Colour of the sector in editor drawings.</summary>
    public Color gizmosColor = new(1f, 0.5f, 0f, 0.35f);

    private RangeSensor? subscribed;

    public float AttackRange => rangeSensor != null ? rangeSensor.Radius : 0f;

    /// <summary>True when a listed target belongs to <paramref name="go"/>.</summary>
    public bool InDetectedObjects(GameObject go) => IndexOfObject(go) >= 0;

    protected override void Awake()
    {
        rangeSensor ??= GetComponent<RangeSensor>();
        // Room made now (a copied sensor starts with an empty list): a worker first meeting a target mid-game allocates nothing.
        DetectedTargets.EnsureCapacity(8);
        if (rangeSensor == null) return;
        subscribed = rangeSensor;
        subscribed.OnDetected += HandleDetected;
        subscribed.OnLost += HandleLost;
    }

    protected override void Update() => rangeSensor?.Pulse();

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        subscribed.OnDetected -= HandleDetected;
        subscribed.OnLost -= HandleLost;
        subscribed = null;
    }

    /// <summary>True when a point seen from <paramref name="origin"/> lies within half of <paramref name="openingDegrees"/> of <paramref name="forward"/> on the ground plane.</summary>
    public static bool InSector(Vector3 origin, Vector3 forward, Vector3 point, float openingDegrees)
    {
        var direction = Mathx.NormalizedOrZero(Mathx.Flat(point - origin));
        // An object right on top of the unit has no direction; it counts as in front.
        if (direction == Vector3.Zero) return true;
        return Mathx.Angle(direction, forward) <= openingDegrees * 0.5f + EdgeToleranceDegrees;
    }

    private void HandleDetected(GameObject go, RangeSensor sensor)
    {
        var target = go.GetComponent<IUnitTarget>();
        if (target == null) return;
        if (!InSector(Transform.Position, Transform.Forward, go.Transform.Position, angle)) return;
        if (!DetectedTargets.Contains(target)) DetectedTargets.Add(target);
        OnDetected?.Invoke(go, this);
    }

    private void HandleLost(GameObject go, RangeSensor sensor)
    {
        // Matched by object rather than by component, so a target destroyed while listed still leaves the list.
        int i = IndexOfObject(go);
        if (i < 0) return;
        DetectedTargets.RemoveAt(i);
        OnLostDected?.Invoke(go, this);
    }

    private int IndexOfObject(GameObject go)
    {
        for (int i = 0; i < DetectedTargets.Count; i++)
        {
            var t = DetectedTargets[i];
            if (t is Component c ? ReferenceEquals(c.GameObject, go) : ReferenceEquals(t.Transform?.GameObject, go)) return i;
        }
        return -1;
    }
}
