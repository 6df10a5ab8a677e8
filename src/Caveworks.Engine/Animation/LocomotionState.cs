namespace Caveworks.Engine;

/// <summary>
/// The one-parameter locomotion blend: <see cref="Parameter"/> 0 is idle, 0.5 walk, 1 run, linear in
/// between. The clips share one normalised phase, so feet stay in step while the blend moves; a pass lasts
/// the weighted mean of the two blended clips' lengths. Looping by nature: it never reaches an end.
/// </summary>
public sealed class LocomotionState : AnimationState
{
    private float phase;
    private float parameter;
    private readonly int[][] maps = { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() };
    private readonly AnimationClip?[] boundClip = new AnimationClip?[3];
    private readonly int[] boundShape = { -1, -1, -1 };
    private int boundVersion = -1;

    public AnimationClip? Idle { get; private set; }
    public AnimationClip? Walk { get; private set; }
    public AnimationClip? Run { get; private set; }

    /// <summary>0 idle … 0.5 walk … 1 run; clamped.</summary>
    public float Parameter
    {
        get => parameter;
        set => parameter = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override float Length
    {
        get
        {
            Weights(out var a, out float wa, out var b, out float wb);
            return (a?.Length ?? 1f) * wa + (b?.Length ?? 1f) * wb;
        }
    }

    public override float Time
    {
        get => phase * Length;
        set
        {
            float length = Length;
            phase = length > 0f ? value / length : 0f;
            phase -= MathF.Floor(phase);
        }
    }

    /// <summary>The clip with the larger share of the blend now.</summary>
    public AnimationClip? DominantClip
    {
        get
        {
            Weights(out var a, out float wa, out var b, out float wb);
            return wb > wa ? b : a;
        }
    }

    internal LocomotionState(AnimationPlayer player) : base(player) { }

    internal void SetClips(AnimationClip? idle, AnimationClip? walk, AnimationClip? run)
    {
        if (idle == null && walk == null && run == null) throw new ArgumentException("The locomotion blend needs at least one clip.");
        Idle = idle;
        Walk = walk;
        Run = run;
        boundVersion = -1;
    }

    // A missing clip stands in with its nearest neighbour (no run clip: the walk clip at a run's share).
    private AnimationClip Clip(int i) => i switch
    {
        0 => Idle ?? Walk ?? Run!,
        1 => Walk ?? (parameter < 0.5f ? Idle ?? Run! : Run ?? Idle!),
        _ => Run ?? Walk ?? Idle!,
    };

    private void Weights(out AnimationClip? a, out float wa, out AnimationClip? b, out float wb)
    {
        if (parameter <= 0.5f)
        {
            wb = parameter * 2f;
            a = Clip(0);
            b = Clip(1);
        }
        else
        {
            wb = parameter * 2f - 1f;
            a = Clip(1);
            b = Clip(2);
        }
        wa = 1f - wb;
    }

    /// <summary>Share of idle, walk and run in the blend now.</summary>
    public (float Idle, float Walk, float Run) Shares => parameter <= 0.5f
        ? (1f - parameter * 2f, parameter * 2f, 0f)
        : (0f, 2f - parameter * 2f, parameter * 2f - 1f);

    internal override void Advance(float delta, bool current)
    {
        float length = Length;
        if (length <= 0f) return;
        phase += delta / length;
        phase -= MathF.Floor(phase);
    }

    internal override void Bind(PoseBuffer pose)
    {
        var log = Player.World.Log;
        bool changed = boundVersion != pose.Version;
        for (int c = 0; c < 3; c++)
        {
            var clip = Clip(c);
            if (boundClip[c] == clip && boundShape[c] == clip.Shape && maps[c].Length == pose.Count && !changed) continue;
            foreach (var t in clip.Tracks) pose.IndexOf(t.Path, log);
            changed = true;
        }
        if (!changed) return;
        for (int c = 0; c < 3; c++)
        {
            var clip = Clip(c);
            if (maps[c].Length != pose.Count) maps[c] = new int[pose.Count];
            Array.Fill(maps[c], -1);
            for (int t = 0; t < clip.Tracks.Count; t++) maps[c][pose.IndexOf(clip.Tracks[t].Path, log)] = t;
            boundShape[c] = clip.Shape;
            boundClip[c] = clip;
        }
        boundVersion = pose.Version;
    }

    internal override void Accumulate(PoseBuffer pose, float weight)
    {
        Bind(pose);
        var (si, sw, sr) = Shares;
        if (si > 0f) ClipState.Sample(pose, weight * si, phase * Clip(0).Length, maps[0], Clip(0));
        if (sw > 0f) ClipState.Sample(pose, weight * sw, phase * Clip(1).Length, maps[1], Clip(1));
        if (sr > 0f) ClipState.Sample(pose, weight * sr, phase * Clip(2).Length, maps[2], Clip(2));
    }
}
