namespace Caveworks.Engine;

/// <summary>
/// Steps every enabled <see cref="AnimationPlayer"/> in the animation phase, in creation order.
/// Players join on enable and leave on disable; leaving during the pass takes effect at once.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<AnimationPlayer?> players = new();
    private bool stepping, holes, unsorted;

    public int PlayerCount { get; private set; }

    internal AnimationSystem(World world) => world.AddSystem(FramePhase.Animation, this);

    internal void Register(AnimationPlayer player)
    {
        if (players.Contains(player)) return;
        int i = players.Count;
        while (i > 0 && (players[i - 1]?.InstanceId ?? long.MinValue) > player.InstanceId) i--;
        if (stepping) { players.Add(player); unsorted = true; } // no shifting under the running loop
        else players.Insert(i, player);
        PlayerCount++;
    }

    internal void Unregister(AnimationPlayer player)
    {
        int i = players.IndexOf(player);
        if (i < 0) return;
        players[i] = null;
        holes = true;
        PlayerCount--;
    }

    public void Step(World world, float deltaTime)
    {
        stepping = true;
        try
        {
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p == null || !p.Exists) continue;
                try { p.Step(deltaTime); }
                catch (Exception e) when (!world.ThrowOnHookException)
                {
                    world.Log.Error($"Animation of {p}: {e}");
                }
            }
        }
        finally { stepping = false; }
        if (holes)
        {
            players.RemoveAll(static p => p == null);
            holes = false;
        }
        if (unsorted)
        {
            // Insertion sort by creation id: allocation-free, and the list is almost sorted.
            for (int i = 1; i < players.Count; i++)
            {
                var p = players[i]!;
                int j = i - 1;
                while (j >= 0 && players[j]!.InstanceId > p.InstanceId) { players[j + 1] = players[j]; j--; }
                players[j + 1] = p;
            }
            unsorted = false;
        }
    }
}
