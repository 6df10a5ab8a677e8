namespace Caveworks.Engine;

/// <summary>
/// Plays clips on a character built from named parts under <see cref="Model"/>. Stepped by the animation
/// system in the animation phase of the frame (after tweens, before navigation and LateUpdate): times
/// advance, the blended pose is written to the parts, the IK pass runs, then clip marks and clip ends
/// are raised, so handlers see this frame's pose.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private PoseBuffer pose = new();
    private readonly List<ClipState> clipStates = new();
    private readonly List<AnimationState> active = new();
    private readonly List<IAnimationEventReceiver> receivers = new();
    private readonly List<IkChain> ikChains = new();
    private LocomotionState? locomotion;
    private Transform? model;
    private Transform? ikResolvedFor;

    /// <summary>The transform the part paths start from; the player's own transform unless set.</summary>
    public Transform Model
    {
        get => model ?? Transform;
        set => model = value;
    }

    /// <summary>Multiplies the speed of everything this player plays.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state the player shows or is fading to; null before anything is played.</summary>
    public AnimationState? CurrentState { get; private set; }

    /// <summary>The current clip; for the locomotion blend, its dominant clip.</summary>
    public AnimationClip? CurrentClip => CurrentState switch
    {
        ClipState c => c.Clip,
        LocomotionState l => l.DominantClip,
        _ => null,
    };

    public float NormalizedTime => CurrentState?.NormalizedTime ?? 0f;

    /// <summary>True on the frame the current non-looping clip reaches its end and every later frame it stays there.</summary>
    public bool IsAtEnd => CurrentState?.IsAtEnd ?? false;

    /// <summary>True while a cross-fade is still moving weights.</summary>
    public bool IsFading => active.Count > 1 || (CurrentState != null && CurrentState.Weight < 1f);

    /// <summary>Raised for every mark of the current clip that playback passes.</summary>
    public event Action<string>? OnEvent;

    /// <summary>Raised once when the current non-looping clip reaches its end.</summary>
    public event Action<ClipState>? ClipEnded;

    /// <summary>Switches the IK pass on or off; the pose of the clips is untouched while off.</summary>
    public bool IkEnabled { get; set; }

    public IReadOnlyList<IkChain> IkChains => ikChains;

    /// <summary>The locomotion blend, once <see cref="SetLocomotion"/> has been called.</summary>
    public LocomotionState? Locomotion => locomotion;

    /// <summary>The locomotion blend's parameter: 0 idle, 0.5 walk, 1 run.</summary>
    public float LocomotionValue
    {
        get => locomotion?.Parameter ?? 0f;
        set { if (locomotion != null) locomotion.Parameter = value; }
    }

    /// <summary>The state this player keeps for <paramref name="clip"/> (created on first use).</summary>
    public ClipState GetState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var s in clipStates)
            if (s.Clip == clip) return s;
        var state = new ClipState(this, clip);
        clipStates.Add(state);
        return state;
    }

    /// <summary>Plays <paramref name="clip"/> at once from its start; anything else stops showing.</summary>
    public ClipState Play(AnimationClip clip)
    {
        var state = GetState(clip);
        state.Restart();
        Show(state, 0f);
        return state;
    }

    /// <summary>
    /// Fades to <paramref name="clip"/> over <paramref name="fadeSeconds"/>. A clip that is already current
    /// and not at its end keeps its time unless <paramref name="restart"/>; otherwise it starts from 0.
    /// </summary>
    public ClipState CrossFade(AnimationClip clip, float fadeSeconds, bool restart = false)
    {
        var state = GetState(clip);
        if (restart || CurrentState != state || state.IsAtEnd) state.Restart();
        Show(state, fadeSeconds);
        return state;
    }

    /// <summary>Plays a transition from its start with its fade and speed.</summary>
    public ClipState Play(ClipTransition transition)
    {
        var state = CrossFade(transition.Clip, transition.FadeDuration, restart: true);
        state.Speed = transition.Speed;
        return state;
    }

    /// <summary>Sets the idle, walk and run clips of the locomotion blend (any may be null, not all).</summary>
    public LocomotionState SetLocomotion(AnimationClip? idle, AnimationClip? walk, AnimationClip? run)
    {
        locomotion ??= new LocomotionState(this);
        locomotion.SetClips(idle, walk, run);
        return locomotion;
    }

    /// <summary>Fades to the locomotion blend (it keeps its phase if already showing).</summary>
    public LocomotionState PlayLocomotion(float fadeSeconds = 0.25f)
    {
        if (locomotion == null) throw new InvalidOperationException($"{this}: SetLocomotion was never called.");
        Show(locomotion, fadeSeconds);
        return locomotion;
    }

    /// <summary>Stops every state; the parts keep the last pose written.</summary>
    public void Stop()
    {
        foreach (var s in active) { s.Weight = 0f; s.targetWeight = 0f; s.listed = false; }
        active.Clear();
        CurrentState = null;
    }

    /// <summary>Adds a limb for the IK pass: shoulder, elbow (or null to only aim), hand, by path under the model.</summary>
    public IkChain AddIkChain(string upperPath, string? lowerPath, string endPath, Transform? target = null)
    {
        var chain = new IkChain(upperPath, lowerPath, endPath, target);
        ikChains.Add(chain);
        ikResolvedFor = null;
        return chain;
    }

    /// <summary>Writes the pose for the current times without advancing (used after building a character).</summary>
    public void Sample() => Evaluate(0f, 0f);

    private void Show(AnimationState state, float fadeSeconds)
    {
        var previous = CurrentState;
        CurrentState = state;
        if (!state.listed) { state.listed = true; active.Add(state); }
        if (fadeSeconds <= 0f || previous == null)
        {
            for (int i = active.Count - 1; i >= 0; i--)
            {
                var s = active[i];
                if (s == state) continue;
                s.Weight = 0f;
                s.targetWeight = 0f;
                s.listed = false;
                active.RemoveAt(i);
            }
            state.Weight = 1f;
            state.targetWeight = 1f;
            state.fadeRate = 0f;
            return;
        }
        float rate = 1f / fadeSeconds;
        foreach (var s in active)
        {
            s.targetWeight = s == state ? 1f : 0f;
            s.fadeRate = rate;
        }
    }

    protected override void OnEnable() => World.Animation.Register(this);

    protected override void OnDisable() => World.Animation.Unregister(this);

    /// <summary>One frame of this player; <paramref name="dt"/> is the scaled frame time.</summary>
    internal void Step(float dt) => Evaluate(dt, dt * Speed);

    private void Evaluate(float fadeDelta, float playDelta)
    {
        if (active.Count == 0) return;
        var current = CurrentState;

        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            s.Advance(playDelta * s.Speed, s == current);
        }

        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (s.Weight != s.targetWeight)
                s.Weight = s.Weight < s.targetWeight
                    ? MathF.Min(s.targetWeight, s.Weight + s.fadeRate * fadeDelta)
                    : MathF.Max(s.targetWeight, s.Weight - s.fadeRate * fadeDelta);
            if (s.Weight <= 0f && s.targetWeight <= 0f) { s.listed = false; active.RemoveAt(i); }
        }

        var root = Model;
        if (pose.Model != root) pose.SetModel(root, World.Log);
        if (ikResolvedFor != root && ikChains.Count > 0)
        {
            // IK limbs become posed parts, so the animated pose is rewritten under them every frame
            // and switching IK off really gives the arm back.
            foreach (var c in ikChains)
            {
                c.Resolve(root);
                pose.IndexOf(c.UpperPath, World.Log);
                if (c.LowerPath != null) pose.IndexOf(c.LowerPath, World.Log);
                pose.IndexOf(c.EndPath, World.Log);
            }
            ikResolvedFor = root;
        }
        for (int i = 0; i < active.Count; i++) active[i].Bind(pose);
        pose.Clear();
        for (int i = 0; i < active.Count; i++)
            if (active[i].Weight > 0f) active[i].Accumulate(pose, active[i].Weight);
        pose.Write();

        if (IkEnabled)
        {
            for (int i = 0; i < ikChains.Count; i++) ikChains[i].Solve(root);
        }

        if (current is ClipState clip && clip.listed) clip.Dispatch(this);
    }

    internal void RaiseEvent(string name)
    {
        OnEvent?.Invoke(name);
        receivers.Clear();
        GameObject.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            if (receivers[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            var probe = World.AllocationProbe;
            long span = probe?.Begin() ?? 0;
            receivers[i].OnAnimationEvent(name);
            probe?.End(span, "animation event", receivers[i].GetType());
        }
        receivers.Clear();
    }

    internal void RaiseClipEnded(ClipState state) => ClipEnded?.Invoke(state);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The copy keeps its set-up (locomotion clips, IK limbs) but starts with nothing playing and
        // binds its own parts; the states and pose it was copied with belong to the original.
        var loco = locomotion;
        var chains = ikChains.ToArray();
        pose = new PoseBuffer();
        clipStates.Clear();
        active.Clear();
        ikChains.Clear();
        receivers.Clear();
        locomotion = null;
        CurrentState = null;
        ikResolvedFor = null;
        if (loco != null) SetLocomotion(loco.Idle, loco.Walk, loco.Run);
        foreach (var c in chains)
        {
            var copy = AddIkChain(c.UpperPath, c.LowerPath, c.EndPath, c.Target);
            copy.Weight = c.Weight;
            copy.BendHint = c.BendHint;
        }
    }
}
