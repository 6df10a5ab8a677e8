using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Debris that bursts apart: the pieces fly off from the explosion point, lie a while, then sink into the
/// ground and switch off. Detaches itself when enabled so the debris stays when its owner goes.
/// </summary>
public sealed class Shatter : Behaviour
{
    public Rigidbody[] ribs = Array.Empty<Rigidbody>();
    public Transform? explosionPoint;
    public float force = 10f;
    /// <summary>How far below the explosion point the push seems to come from, lifting the pieces.</summary>
    public float upwardsModifier = 2f;
    public float radius = 5f;
    public float lieDuration = 5f;
    public float sinkDepth = 5f;
    public float sinkDuration = 8f;

    protected override void OnEnable() => Transform.SetParent(null, true);

    public void Explosion() => StartRoutine(Explode());

    private IEnumerator Explode()
    {
        foreach (var rib in ribs)
            if (rib != null && rib.Exists) rib.IsKinematic = false;
        yield return null;

        var center = explosionPoint != null ? explosionPoint.Position : Transform.Position;
        foreach (var rib in ribs)
            if (rib != null && rib.Exists) rib.AddForce(ExplosionImpulse(rib.Position, center), ForceMode.Impulse);
        yield return new WaitForSeconds(lieDuration);

        foreach (var rib in ribs)
        {
            if (rib == null || !rib.Exists) continue;
            // Sinking goes through the ground, so the piece leaves the simulation first.
            rib.IsKinematic = true;
            var piece = rib.GameObject;
            rib.Transform.MoveTo(new Vector3(0f, -sinkDepth, 0f), sinkDuration).SetRelative().OnComplete(() => piece.SetActive(false));
        }
    }

    // Strongest at the centre, none beyond the radius, pointing away from a spot below the centre.
    private Vector3 ExplosionImpulse(Vector3 piece, Vector3 center)
    {
        float distance = Vector3.Distance(piece, center);
        if (distance > radius) return Vector3.Zero;
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var direction = Mathx.NormalizedOrZero(piece - from);
        if (direction == Vector3.Zero) direction = Vector3.UnitY;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        return direction * (force * falloff);
    }
}
