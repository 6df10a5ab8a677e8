using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Switches a character's inverse kinematics on and off; while on, each target bends its limb after the
/// animated pose is written (hands on the building's rail after the ending jump, in the intro).
/// </summary>
public sealed class SimpleIK : Behaviour
{
    public AnimationPlayer? animator;
    public SimpleIKTarget[] ikTargets = Array.Empty<SimpleIKTarget>();

    public bool IsActive => animator != null && animator.IkEnabled;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<AnimationPlayer>(true);
        if (animator == null) return;
        foreach (var t in ikTargets) t.chain = FindOrAddChain(animator, t);
    }

    protected override void Update()
    {
        for (int i = 0; i < ikTargets.Length; i++)
        {
            var t = ikTargets[i];
            if (t.chain == null) continue;
            t.chain.Target = t.target;
            t.chain.Weight = t.weight;
        }
    }

    public void ActiveIK()
    {
        if (animator != null) animator.IkEnabled = true;
    }

    public void DisableIK()
    {
        if (animator != null) animator.IkEnabled = false;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Each copy bends its own limbs: its targets must not share the original's chains.
        var copies = new SimpleIKTarget[ikTargets.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            var t = ikTargets[i];
            copies[i] = new SimpleIKTarget { upperBone = t.upperBone, lowerBone = t.lowerBone, endBone = t.endBone, target = t.target, weight = t.weight };
        }
        ikTargets = copies;
    }

    // A copied character already carries its limbs on its animation player; reuse them rather than adding twins.
    private static IkChain FindOrAddChain(AnimationPlayer player, SimpleIKTarget t)
    {
        string? lower = string.IsNullOrEmpty(t.lowerBone) ? null : t.lowerBone;
        foreach (var c in player.IkChains)
            if (c.UpperPath == t.upperBone && c.LowerPath == lower && c.EndPath == t.endBone) return c;
        var chain = player.AddIkChain(t.upperBone, lower, t.endBone, t.target);
        chain.Weight = t.weight;
        return chain;
    }
}
