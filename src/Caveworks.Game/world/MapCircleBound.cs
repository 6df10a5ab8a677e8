using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The circle around the level centre that walking and flying may not leave; sits at the centre.</summary>
public sealed class MapCircleBound : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref MapCircleBound? instance => ref World.RegisteredInCurrent<MapCircleBound>();

    public static MapCircleBound? Instance => World.CurrentRegistered<MapCircleBound>();

    public float Radius = 50f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The part of <paramref name="inputDirection"/> that <paramref name="movingTarget"/> may follow: all of it
    /// inside the circle; outside, only sliding along the edge or heading back in.
    /// </summary>
    public Vector3 ClampDirection(Transform movingTarget, Vector3 inputDirection) =>
        VellUtils.RoundDirectionInCirlce(movingTarget, inputDirection, Radius, Transform.Position);
}
