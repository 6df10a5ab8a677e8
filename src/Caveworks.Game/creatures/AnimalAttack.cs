using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One bite: the "Hit" mark of the clip deals 1 point to the target. Once the clip has reached its end the
/// dinosaur decides every frame: a dead target sends it home, one within reach is held (the clip stays at its
/// end until the target moves), one within the chase radius is chased again, anything farther is given up.
/// </summary>
public sealed class AnimalAttack : VellStateBehaviour<AnimalStateKey, Animal>
{
    /// <summary>The clip state the bite started.</summary>
    public ClipState? state;

    private Action? hit, attackEnd;

    public override AnimalStateKey KEY => AnimalStateKey.Attack;

    protected override void Awake()
    {
        hit = Hit;
        attackEnd = AttackEnd;
    }

    protected override void OnEnable()
    {
        state = null;
        if (Owner.AnimationPlayer == null || Owner.AttackTransition == null) return;
        state = Owner.AnimationPlayer.Play(Owner.AttackTransition);
        state.SetEventHandler(Animal.HitEvent, hit ??= Hit);
        state.Ended = attackEnd ??= AttackEnd;
    }

    protected override void Update()
    {
        var target = Owner.Target;
        if (target != null && !target.IsDestroyed) Owner.LookAt(target.Transform);
        // The end is reported on the frame the clip gets there and on every later frame it stays there.
        if (state != null && state.IsAtEnd) AttackEnd();
    }

    protected override void OnDisable()
    {
        if (state == null) return;
        state.Ended = null;
        if (hit != null) state.RemoveEventHandler(Animal.HitEvent, hit);
        state = null;
    }

    private void Hit()
    {
        var target = Owner.Target;
        if (target == null || target.IsDestroyed) return;
        target.GetComponent<IHealth>()?.TakeDamage(1, Transform);
    }

    private void AttackEnd()
    {
        if (!Enabled) return;
        var target = Owner.Target;
        if (target == null || target.IsDestroyed || target.GetComponent<IHealth>() is { IsDead: true })
        {
            Owner.ChangeState(AnimalStateKey.BackToHome);
            return;
        }
        float r = Vector3.Distance(Owner.Transform.Position, target.Transform.Position);
        if (r < Owner.AttackRadius) Owner.ChangeState(AnimalStateKey.Attack);
        else if (r < Owner.ChaseRadius) Owner.ChangeState(AnimalStateKey.Chasing);
        else Owner.ChangeState(AnimalStateKey.BackToHome);
    }
}
