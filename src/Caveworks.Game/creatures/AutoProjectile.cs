using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The thrown spear: launched by one impulse, it flies under gravity with its model turned along the
/// velocity, deals one point to the first target it touches, or sticks in the ground, and goes away a
/// few seconds after sticking. It hits at most once.
/// </summary>
public sealed class AutoProjectile : Behaviour
{
    /// <summary>Size of the launch impulse.</summary>
    public float force = 20f;

    /// <summary>Upward tilt of the launch, in degrees about the world X axis.</summary>
    public float angle = 20f;

    /// <summary>The visible spear, turned along the flight.</summary>
    public Transform? model;

    public Rigidbody? rib;

    /// <summary>The trigger that finds what the spear touches.</summary>
    public Collider? mCollider;

    /// <summary>Flight trail, shown only in flight.</summary>
    public GameObject? trail;

    /// <summary>Seconds a stuck spear stays before it goes.</summary>
    public float stuckDuration = 3f;

    /// <summary>How the model shakes when it sticks: seconds, degrees, swings per second, randomness.</summary>
    public float stickShakeDuration = 1f;
    public float stickShakeStrength = 90f;
    public float stickShakeVibrato = 10f;
    public float stickShakeRandomness = 90f;

    // --- flying dinosaur ---
    /// <summary>
    /// Set on a spear its thrower keeps for later throws (the volleys from the flying dinosaur's saddle): when its
    /// time is up it is only put away, inactive and back at the scene root, not destroyed.
    /// </summary>
    public bool recycle;
    private Action? putAway;
    // --- end ---

    private bool flying;
    private bool stuck;

    /// <summary>True between the launch and the moment it sticks.</summary>
    public bool IsFlying => flying;

    /// <summary>True once it has stuck in the ground or a target.</summary>
    public bool IsStuck => stuck;

    protected override void Awake()
    {
        rib ??= GetComponent<Rigidbody>();
        mCollider ??= GetComponent<Collider>();
        if (mCollider != null) mCollider.IsTrigger = true;
        // --- flying dinosaur ---
        putAway = PutAway;
        // --- end ---
    }

    /// <summary>
    /// The launch direction for a throw from <paramref name="from"/> at <paramref name="aimPoint"/>: on foot the
    /// height difference is dropped, then the direction is tilted by −<paramref name="tiltDegrees"/> about world X.
    /// </summary>
    public static Vector3 LaunchDirection(Vector3 from, Vector3 aimPoint, bool isfly, float tiltDegrees)
    {
        var d = aimPoint - from;
        if (!isfly) d.Y = 0f;
        d = Mathx.NormalizedOrZero(d);
        return Vector3.Transform(d, Mathx.Euler(new Vector3(-tiltDegrees, 0f, 0f)));
    }

    /// <summary>Throws the spear at <paramref name="unit"/>'s centre plus <paramref name="insphereModifire"/>.</summary>
    public void ShootTo(IUnitTarget unit, bool isfly, Vector3 insphereModifire)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var d = LaunchDirection(Transform.Position, unit.CenterPosition + insphereModifire, isfly, angle);
        if (d != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(d);
        if (model != null && d != Vector3.Zero) model.Rotation = Mathx.LookRotation(d);
        stuck = false;
        flying = true;
        if (rib != null)
        {
            rib.IsKinematic = false;
            // --- flying dinosaur ---
            if (recycle)
            {
                // Thrown again: not with the speed of its last flight.
                rib.Velocity = Vector3.Zero;
                rib.AngularVelocity = Vector3.Zero;
            }
            // --- end ---
            rib.AddImpulse(d * force);
        }
        if (mCollider != null) mCollider.Enabled = true;
        ShowTrail(true);
        SoundManager.Instance.PlayOneShot(Transform.Position, "NemGiao", 1f);
    }

    protected override void LateUpdate()
    {
        if (!flying || model == null || rib == null) return;
        var v = rib.Velocity;
        if (v.LengthSquared() > 1e-8f) model.Rotation = Mathx.LookRotation(v);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Several contacts can arrive in one physics step; only the first one counts.
        if (stuck) return;
        var go = other.GameObject;
        if (go.Layer == Layers.GROUND)
        {
            Attach(other.Transform);
            return;
        }
        var target = go.GetComponent<IUnitTarget>() ?? other.Owner.GetComponent<IUnitTarget>();
        if (target == null) return;
        var health = target as IHealth ?? target.Transform.GetComponent<IHealth>();
        health?.TakeDamage(1, Transform);
        Attach(target.Transform);
    }

    /// <summary>Sticks into <paramref name="parent"/> where the spear is now and stops it for good.</summary>
    public void Attach(Transform parent)
    {
        stuck = true;
        flying = false;
        Transform.SetParent(parent, worldPositionStays: true);
        if (rib != null) rib.IsKinematic = true;
        if (mCollider != null) mCollider.Enabled = false;
        if (model != null)
        {
            model.KillTweens();
            model.ShakeRotation(stickShakeDuration, new Vector3(stickShakeStrength), stickShakeVibrato, stickShakeRandomness, fadeOut: true);
        }
        ShowTrail(false);
        // --- flying dinosaur ---
        // A kept spear is put away by a pooled timer, not a new routine each time it sticks.
        if (recycle) World.Tweens.DelayedCall(stuckDuration, putAway!);
        else StartRoutine(IE_Deactive());
        // --- end ---
    }

    /// <summary>Waits, then takes the stuck spear away (every throw makes a new copy, so it is destroyed too).</summary>
    public IEnumerator IE_Deactive()
    {
        yield return new WaitForSeconds(stuckDuration);
        World.Destroy(GameObject);
        GameObject.SetActive(false);
    }

    // --- flying dinosaur ---
    // A kept spear that went with the target it stuck in is gone for good; its thrower notices.
    private void PutAway()
    {
        if (IsDestroyed || !stuck) return;
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }
    // --- end ---

    private void ShowTrail(bool show)
    {
        if (trail == null) return;
        if (show) trail.GetComponent<Trail>()?.Clear();
        trail.SetActive(show);
    }
}
