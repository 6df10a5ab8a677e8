using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A zone that only says that something came into or left its sensor (the upgrade building, the flying dinosaur,
/// the magic ally). It forwards from its activation to its deactivation.
/// </summary>
public sealed class InteractPlayer : Behaviour
{
    public event Action? OnDetected;
    public event Action? OnLostDetected;

    /// <summary>The sensor watched; found on the same object when not set. Pulsed here unless it pulses itself.</summary>
    public RangeSensor? sensor;

    private Action<GameObject, RangeSensor>? detected, lost;

    protected override void Awake()
    {
        sensor ??= GetComponent<RangeSensor>()
            ?? throw new InvalidOperationException($"InteractPlayer on '{Name}' needs a RangeSensor.");
        detected = (_, _) => OnDetected?.Invoke();
        lost = (_, _) => OnLostDetected?.Invoke();
    }

    protected override void OnEnable()
    {
        sensor!.OnDetected += detected;
        sensor.OnLost += lost;
    }

    protected override void OnDisable()
    {
        sensor!.OnDetected -= detected;
        sensor.OnLost -= lost;
    }

    protected override void Update()
    {
        if (sensor!.PulseInterval <= 0f) sensor.Pulse();
    }
}
