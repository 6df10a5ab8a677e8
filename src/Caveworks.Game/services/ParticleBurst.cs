using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Emits a burst from a particle system each time its object is switched on (a pooled effect's spawn).</summary>
public sealed class ParticleBurst : Behaviour
{
    public ParticleSystem? system;
    public int count = 10;

    protected override void Awake() => system ??= GetComponent<ParticleSystem>();

    protected override void OnEnable() => system?.Emit(count);
}
