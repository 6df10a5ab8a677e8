using System.Numerics;

namespace Caveworks.Game;

/// <summary>A dinosaur's home (its position) and the circuit of ground points it walks in order, then from the first again.</summary>
public sealed class LevelDinosaurPlacement : LevelPlacement
{
    public List<Vector3> Patrol = new();
}
