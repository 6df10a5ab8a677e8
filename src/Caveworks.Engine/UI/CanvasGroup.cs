namespace Caveworks.Engine;

/// <summary>
/// Controls a whole UI subtree: its alpha multiplies every graphic below (and nested groups multiply
/// down), <see cref="Interactable"/> false stops buttons and other handlers below from taking pointer
/// events, and <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree to what lies
/// beneath. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one are ignored for alpha, interactable and raycasts.</summary>
    public bool IgnoreParentGroups { get; set; }
}
