namespace Caveworks.Engine;

/// <summary>
/// One clip on one player: its time, its mark handlers and its end callback. Marks are raised only while
/// this is the player's current state (not while it fades out), once per pass, even when one frame step
/// jumps over several marks or whole loops.
/// </summary>
public sealed class ClipState : AnimationState
{
    private const int MaxLoopsPerFrame = 8; // a huge step raises each mark at most this many extra times

    private readonly List<(string Name, Action Handler)> handlers = new();
    private float time;
    private int[] trackOfPart = Array.Empty<int>();
    private int boundVersion = -1, boundShape = -1;

    // What the last advance passed, raised after the pose is written.
    private float passFrom, passTo;
    private int passWraps;
    private bool passPending, endPending;

    /// <summary>Changes each time the state restarts, so a handler that restarts it stops the rest of this frame's marks.</summary>
    internal int PlayId { get; private set; }

    public AnimationClip Clip { get; }
    public override float Length => Clip.Length;

    public override float Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0f, Clip.Length);
            if (Clip.Loop && time >= Clip.Length) time = 0f;
            IsAtEnd = !Clip.Loop && time >= Clip.Length;
            passPending = endPending = false;
            PlayId++;
        }
    }

    /// <summary>Called once on the frame a non-looping clip reaches its end. Assigning replaces any earlier callback.</summary>
    public Action? Ended { get; set; }

    internal ClipState(AnimationPlayer player, AnimationClip clip) : base(player) => Clip = clip;

    /// <summary>Calls <paramref name="handler"/> each time playback passes a mark named <paramref name="eventName"/>.</summary>
    public void AddEventHandler(string eventName, Action handler) => handlers.Add((eventName, handler));

    /// <summary>Removes one registration of <paramref name="handler"/> for that mark; false if there was none.</summary>
    public bool RemoveEventHandler(string eventName, Action handler)
    {
        for (int i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].Name == eventName && handlers[i].Handler.Equals(handler))
            {
                handlers.RemoveAt(i);
                return true;
            }
        return false;
    }

    /// <summary>Makes <paramref name="handler"/> the one call for that mark (remove, then add): safe to repeat on every play.</summary>
    public void SetEventHandler(string eventName, Action handler)
    {
        while (RemoveEventHandler(eventName, handler)) { }
        AddEventHandler(eventName, handler);
    }

    public void ClearEventHandlers() => handlers.Clear();

    internal void Restart() => Time = 0f;

    internal override void Advance(float delta, bool current)
    {
        float length = Clip.Length;
        float from = time;
        if (delta < 0f)
        {
            // Backwards playback moves the pose but raises nothing.
            time = Clip.Loop ? Wrap(time + delta, length) : MathF.Max(0f, time + delta);
            if (!Clip.Loop && time < length) IsAtEnd = false;
            return;
        }
        if (Clip.Loop)
        {
            float to = time + delta;
            int wraps = 0;
            if (to >= length)
            {
                wraps = (int)MathF.Floor(to / length);
                to -= wraps * length;
                if (to >= length || to < 0f) to = 0f;
            }
            time = to;
            if (current && (delta > 0f || wraps > 0)) Note(from, to, wraps);
            return;
        }
        if (IsAtEnd) return;
        float next = time + delta;
        if (next >= length)
        {
            next = length;
            IsAtEnd = true;
            if (current) endPending = true;
        }
        time = next;
        if (current && (next > from || IsAtEnd)) Note(from, next, 0);
    }

    private void Note(float from, float to, int wraps)
    {
        passFrom = from;
        passTo = to;
        passWraps = wraps;
        passPending = true;
    }

    private static float Wrap(float t, float length)
    {
        t %= length;
        return t < 0f ? t + length : t;
    }

    /// <summary>Raises the marks passed by the last advance, then the end. Returns early if a handler restarted this state.</summary>
    internal void Dispatch(AnimationPlayer player)
    {
        int id = PlayId;
        if (passPending)
        {
            passPending = false;
            var events = Clip.Events;
            float length = Clip.Length;
            if (events.Count > 0)
            {
                if (Clip.Loop)
                {
                    if (passWraps == 0) { if (!Raise(player, events, passFrom, passTo, false, id)) return; }
                    else
                    {
                        if (!Raise(player, events, passFrom, length, false, id)) return;
                        int full = Math.Min(passWraps - 1, MaxLoopsPerFrame);
                        for (int k = 0; k < full; k++)
                            if (!Raise(player, events, 0f, length, false, id)) return;
                        if (!Raise(player, events, 0f, passTo, false, id)) return;
                    }
                }
                else if (!Raise(player, events, passFrom, passTo, IsAtEnd, id)) return;
            }
        }
        if (endPending)
        {
            endPending = false;
            var probe = Player.World.AllocationProbe;
            long span = probe?.Begin() ?? 0;
            var ended = Ended;
            ended?.Invoke();
            if (ended != null) probe?.End(span, "clip end", ended);
            if (PlayId != id) return;
            player.RaiseClipEnded(this);
        }
    }

    // Marks in [from, to), or [from, to] when the clip has just reached its end.
    private bool Raise(AnimationPlayer player, IReadOnlyList<AnimationEventMark> events, float from, float to, bool includeEnd, int id)
    {
        bool loop = Clip.Loop;
        float length = Clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            float m = events[i].Time;
            if (loop && m >= length) m = 0f;
            if (m < from || m > to || (m == to && !includeEnd)) continue;
            string name = events[i].Name;
            for (int h = 0; h < handlers.Count; h++)
            {
                if (handlers[h].Name != name) continue;
                var probe = Player.World.AllocationProbe;
                long span = probe?.Begin() ?? 0;
                var handler = handlers[h].Handler;
                handler();
                probe?.End(span, "animation mark", handler);
                if (PlayId != id || h >= handlers.Count) return false;
            }
            player.RaiseEvent(name);
            if (PlayId != id || !IsCurrent) return false;
        }
        return true;
    }

    internal override void Bind(PoseBuffer pose)
    {
        if (boundShape == Clip.Shape && boundVersion == pose.Version && trackOfPart.Length == pose.Count) return;
        var log = Player.World.Log;
        var tracks = Clip.Tracks;
        for (int t = 0; t < tracks.Count; t++) pose.IndexOf(tracks[t].Path, log);
        if (trackOfPart.Length != pose.Count) trackOfPart = new int[pose.Count];
        Array.Fill(trackOfPart, -1);
        for (int t = 0; t < tracks.Count; t++) trackOfPart[pose.IndexOf(tracks[t].Path, log)] = t;
        boundShape = Clip.Shape;
        boundVersion = pose.Version;
    }

    internal override void Accumulate(PoseBuffer pose, float weight) => Sample(pose, weight, time, trackOfPart, Clip);

    /// <summary>Adds one clip's pose at <paramref name="at"/> seconds with <paramref name="weight"/>; unkeyed channels use the rest pose.</summary>
    internal static void Sample(PoseBuffer pose, float weight, float at, int[] trackOfPart, AnimationClip clip)
    {
        var tracks = clip.Tracks;
        int n = Math.Min(pose.Count, trackOfPart.Length);
        for (int i = 0; i < n; i++)
        {
            int t = trackOfPart[i];
            if (t < 0)
            {
                pose.Add(i, pose.RestPosition(i), pose.RestRotation(i), pose.RestScale(i), weight);
                continue;
            }
            var track = tracks[t];
            pose.Add(i,
                track.HasPosition ? track.SamplePosition(at) : pose.RestPosition(i),
                track.HasRotation ? track.SampleRotation(at) : pose.RestRotation(i),
                track.HasScale ? track.SampleScale(at) : pose.RestScale(i),
                weight);
        }
        for (int i = n; i < pose.Count; i++)
            pose.Add(i, pose.RestPosition(i), pose.RestRotation(i), pose.RestScale(i), weight);
        pose.AddWeight(weight);
    }

    public override string ToString() => $"{Clip.Name} @ {time:0.###}s";
}
