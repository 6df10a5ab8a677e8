using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>One limb a <see cref="SimpleIK"/> reaches with: bones by path under the animated model, and where to reach.</summary>
public sealed class SimpleIKTarget
{
    public string upperBone = "";
    /// <summary>The middle joint; empty to only aim the upper bone.</summary>
    public string lowerBone = "";
    public string endBone = "";
    public Transform? target;
    public float weight = 1f;

    internal IkChain? chain;
}
