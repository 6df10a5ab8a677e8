using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Fallen: the death clip, the agent stopped and switched off, the death cry. The carcass does the rest.</summary>
public sealed class AnimalDead : VellStateBehaviour<AnimalStateKey, Animal>
{
    /// <summary>The agent switched off while dead (the dinosaur's own).</summary>
    public NavAgent? agent;

    public override AnimalStateKey KEY => AnimalStateKey.Dead;

    protected override void OnEnable()
    {
        if (Owner.AnimationPlayer != null && Owner.DeadTransition != null) Owner.AnimationPlayer.Play(Owner.DeadTransition);
        if (Owner.Movement != null) Owner.Movement.IsStop = true;
        if (agent != null && agent.GameObject.ActiveSelf) agent.Enabled = false;
        SoundManager.Instance.PlayOneShot(Transform.Position, Animal.DeathSound, 1f);
    }
}
