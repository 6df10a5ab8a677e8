using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Makes a factory look and sound busy through the production intervals in which it started a product: the
/// looping machine sound's object is active and the machine's animator enabled exactly then.
/// </summary>
public sealed class FactoryEffect : Behaviour
{
    /// <summary>The object of the looping 3D machine sound.</summary>
    public GameObject? loopSound;
    /// <summary>The machine's animation; enabled while working.</summary>
    public Behaviour? animator;

    private Factory? factory;
    private Action<bool>? working;

    public bool IsWorking { get; private set; }

    protected override void Awake()
    {
        factory = GetComponent<Factory>() ?? GetComponentInParent<Factory>();
        if (factory == null) return;
        working = Working;
        factory.OnWorkingEvent += working;
        // Quiet and still until the first product starts.
        Working(false);
    }

    protected override void OnDestroy()
    {
        if (factory != null && working != null) factory.OnWorkingEvent -= working;
    }

    private void Working(bool on)
    {
        IsWorking = on;
        if (loopSound != null && !loopSound.IsDestroyed) loopSound.SetActive(on);
        if (animator != null && !animator.IsDestroyed) animator.Enabled = on;
    }
}
