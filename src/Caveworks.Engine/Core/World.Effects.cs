namespace Caveworks.Engine;

public sealed partial class World
{
    private EffectsSystem? effects;

    /// <summary>Particles, floating texts, trails, decals and ribbons of this world.</summary>
    public EffectsSystem Effects => effects ??= new EffectsSystem(this);
}
