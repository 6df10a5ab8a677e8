using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The caveman of the opening scene: rides in the boat, then leaps off, opens his wings and rises.</summary>
public sealed class IntroPlayer : Behaviour
{
    public Rigidbody? rib;
    /// <summary>The wings; grown from nothing when he leaps.</summary>
    public Transform? flyObject;
    public float upForce = 10f;
    /// <summary>The lift the open wings give, per second of physics time.</summary>
    public float wingLift = 100f;
    public AnimationPlayer? animationPlayer;
    public AnimationClip? idleClip;
    public AnimationClip? flyClip;
    public bool flyOpenDone;
    public SimpleIK? simpleIk;

    protected override void Awake()
    {
        if (flyObject != null) flyObject.LocalScale = Vector3.Zero;
        rib = GetComponent<Rigidbody>();
        if (rib != null) rib.IsKinematic = true;
        simpleIk = GetComponentInChildren<SimpleIK>(true);
    }

    protected override void Start()
    {
        if (animationPlayer != null && idleClip != null) animationPlayer.Play(idleClip);
    }

    public void Jump()
    {
        if (animationPlayer != null && flyClip != null) animationPlayer.Play(flyClip);
        Transform.SetParent(null, true);
        if (rib != null)
        {
            rib.IsKinematic = false;
            rib.AddImpulse(Vector3.UnitY * upForce);
        }
        flyObject?.ScaleTo(1f, 1f).SetEase(Ease.InOutBounce).OnComplete(() => flyOpenDone = true);
        simpleIk?.ActiveIK();
    }

    protected override void FixedUpdate()
    {
        if (flyOpenDone && rib != null) rib.AddForce(Vector3.UnitY * (wingLift * Time.FixedDeltaTime));
    }
}
