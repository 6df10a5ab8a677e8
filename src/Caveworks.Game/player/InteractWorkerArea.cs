using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Exposes the objects inside a trigger volume.</summary>
public sealed class InteractWorkerArea : Behaviour
{
    /// <summary>The volume sensor; found on the same object when not set.</summary>
    public TriggerSensor? sensor;

    public IReadOnlyList<GameObject> DetectedObjects => sensor!.Detected;

    protected override void Awake() =>
        sensor ??= GetComponent<TriggerSensor>()
            ?? throw new InvalidOperationException($"InteractWorkerArea on '{Name}' needs a TriggerSensor.");
}
