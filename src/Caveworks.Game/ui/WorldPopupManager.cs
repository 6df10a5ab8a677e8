using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Makes world popups from templates, under its own transform, already following their point.</summary>
public sealed class WorldPopupManager : Behaviour
{
    [ThreadStatic] private static WorldPopupManager? instance;

    public static WorldPopupManager? Instance => instance != null && instance.Exists && instance.World == World.Current ? instance : null;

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

    /// <summary>Forgets the registered manager; test worlds call this between runs.</summary>
    internal static void ResetStatics() => instance = null;
}
