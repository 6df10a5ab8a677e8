using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Walking the circuit of points near home in turn. The index survives leaving the state, so a patrol that is
/// interrupted resumes towards the point it was heading for.
/// </summary>
public sealed class AnimalPatrol : VellStateBehaviour<AnimalStateKey, Animal>
{
    /// <summary>Closer than this to the point walked to counts as reached.</summary>
    public const float ReachDistance = 0.4f;

    /// <summary>Seconds of standing before the walk starts in each visit.</summary>
    public const float StartDelay = 0.2f;

    /// <summary>The circuit's markers; hidden once read.</summary>
    public Transform[] points = Array.Empty<Transform>();

    /// <summary>The circuit at the dinosaur's own height, built at creation.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();

    public int movingIndex;
    public float time;

    private bool walking;

    public override AnimalStateKey KEY => AnimalStateKey.Patrol;

    // The machine enters its start state while registering, so the circuit is read here rather than later.
    public override void Init(Animal owner)
    {
        base.Init(owner);
        positions = new Vector3[points.Length];
        float y = owner.Transform.Position.Y;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i].Position;
            positions[i] = new Vector3(p.X, y, p.Z);
            points[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        time = 0f;
        walking = false;
        if (Owner.Movement != null) Owner.Movement.Speed = Owner.WalkSpeed;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (positions.Length == 0 || Owner.Movement == null) return;
        var agent = Owner.Movement.Agent;
        if (!walking)
        {
            if (time <= StartDelay) return;
            walking = true;
            if (Owner.AnimationPlayer != null && Owner.WalkClip != null) Owner.AnimationPlayer.CrossFade(Owner.WalkClip, 0.2f);
            agent.SetDestination(positions[movingIndex]);
        }
        if (Vector3.Distance(Owner.Transform.Position, positions[movingIndex]) < ReachDistance)
        {
            movingIndex = (movingIndex + 1) % positions.Length;
            agent.SetDestination(positions[movingIndex]);
        }
    }
}
