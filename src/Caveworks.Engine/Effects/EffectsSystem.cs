namespace Caveworks.Engine;

/// <summary>
/// Steps the world's visual effects once per frame, after animation: particles, floating texts and trails.
/// Effects (and outline highlights) register while enabled, so the backend draws from these lists without walking the scene.
/// </summary>
public sealed class EffectsSystem : IFrameSystem
{
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<FloatingText> floatingTexts = new();
    private readonly List<Trail> trails = new();
    private readonly List<GroundDecal> decals = new();
    private readonly List<SplineRibbon> ribbons = new();
    private readonly List<OutlineHighlight> outlines = new();

    public EffectsSystem(World world) => world.AddSystem(FramePhase.Animation, this);

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<FloatingText> FloatingTexts => floatingTexts;
    public IReadOnlyList<Trail> Trails => trails;
    public IReadOnlyList<GroundDecal> Decals => decals;
    public IReadOnlyList<SplineRibbon> Ribbons => ribbons;
    public IReadOnlyList<OutlineHighlight> Outlines => outlines;

    internal void Register(ParticleSystem p) => AddOnce(particleSystems, p);
    internal void Unregister(ParticleSystem p) => particleSystems.Remove(p);
    internal void Register(FloatingText t) => AddOnce(floatingTexts, t);
    internal void Unregister(FloatingText t) => floatingTexts.Remove(t);
    internal void Register(Trail t) => AddOnce(trails, t);
    internal void Unregister(Trail t) => trails.Remove(t);
    internal void Register(GroundDecal d) => AddOnce(decals, d);
    internal void Unregister(GroundDecal d) => decals.Remove(d);
    internal void Register(SplineRibbon r) => AddOnce(ribbons, r);
    internal void Unregister(SplineRibbon r) => ribbons.Remove(r);
    internal void Register(OutlineHighlight o) => AddOnce(outlines, o);
    internal void Unregister(OutlineHighlight o) => outlines.Remove(o);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    public void Step(World world, float deltaTime)
    {
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(deltaTime);
        // Floating texts may finish and switch themselves off, which removes them from the list.
        for (int i = floatingTexts.Count - 1; i >= 0; i--)
            if (i < floatingTexts.Count) floatingTexts[i].Advance(world.Time.UnscaledDeltaTime, deltaTime);
        for (int i = 0; i < trails.Count; i++) trails[i].Record(world.Time.Time);
    }
}
