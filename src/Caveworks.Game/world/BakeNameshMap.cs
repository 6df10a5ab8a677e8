using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Owns the level's navigation rebuilds: a full build when the level is created, then in-place updates on
/// request, served once on the next frame however many requests arrive. Requests in the first second of the
/// run are dropped, as the initial build covers them.
/// </summary>
public sealed class BakeNameshMap : Behaviour
{
    /// <summary>Real seconds after start before requests are taken.</summary>
    public const float IgnoreRequestsBefore = 1f;

    // This world's registration (the running hook's own world).
    private static ref BakeNameshMap? instance => ref World.RegisteredInCurrent<BakeNameshMap>();

    public static BakeNameshMap? Instance => World.CurrentRegistered<BakeNameshMap>();

    public NavSurface? surface;

    /// <summary>In-place updates served since creation (shown by debug overlays).</summary>
    public int UpdateCount { get; private set; }

    /// <summary>True while an update waits for the next frame.</summary>
    public bool IsPending => Enabled;

    protected override void Awake()
    {
        surface = World.Navigation;
        VellDebugTime.Execute("Bake Map", Bake);
        // The per-frame step runs only while a request waits.
        Enabled = false;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Asks for an in-place update on the next frame.</summary>
    public void RequestBake()
    {
        if (Time.RealtimeSinceStartup < IgnoreRequestsBefore) return;
        Enabled = true;
    }

    /// <summary>Builds the whole navigation mesh now.</summary>
    public void Bake() => surface?.Build();

    /// <summary>Updates the navigation mesh in place from the obstacles as they stand now.</summary>
    public void UpdateBake()
    {
        if (surface == null) return;
        surface.UpdateInPlace();
        UpdateCount++;
    }

    protected override void Update()
    {
        VellDebugTime.Execute("UpdateBake", UpdateBake);
        Enabled = false;
    }
}
