using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// Flying home alone after the rider has landed: first straight back to the point above the perch, wherever the
/// ride ended, then the slow descent onto the perch, after which it rests again.
/// </summary>
public sealed class FlyDinoBackToHome : VellStateBehaviour<FlyDinoState, FlyDino>
{
    /// <summary>Within this of the point above home, the descent begins.</summary>
    public const float ArriveDistance = 0.01f;

    /// <summary>The descent has begun.</summary>
    public bool toHome;

    private Action? landed;

    public override FlyDinoState KEY => FlyDinoState.BackToHome;

    public override void Init(FlyDino owner)
    {
        base.Init(owner);
        landed = Landed;
    }

    protected override void OnEnable() => toHome = false;

    protected override void Update()
    {
        if (toHome) return;
        var start = Owner.FlyStartPosition;
        Owner.MoveToward(start);
        if (Vector3.Distance(Owner.Transform.Position, start) < ArriveDistance)
        {
            toHome = true;
            Owner.BackToIdle(landed);
        }
    }

    private void Landed() => Owner.ChangeState(FlyDinoState.Idle);
}
