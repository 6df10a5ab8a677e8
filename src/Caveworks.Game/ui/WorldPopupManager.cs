using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Makes world popups from templates, under its own transform, already following their point.</summary>
public sealed class WorldPopupManager : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref WorldPopupManager? instance => ref World.RegisteredInCurrent<WorldPopupManager>();

    public static WorldPopupManager? Instance => World.CurrentRegistered<WorldPopupManager>() is { Exists: true } live ? live : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A copy of <paramref name="template"/> under the manager, attached to <paramref name="point"/>.</summary>
    public T Create<T>(T template, Transform point) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(point);
        var go = World.Instantiate(template.GameObject, Transform);
        go.SetActive(true);
        var attach = go.GetComponent<AttachPopupToWorld>() ?? go.AddComponent<AttachPopupToWorld>();
        attach.Attach(point);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"The copy of '{template.Name}' has no {typeof(T).Name}.");
    }
}
