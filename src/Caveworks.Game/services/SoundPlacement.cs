using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The listener sits on the camera, but the game wants sounds heard as if it stood at the player: a sound
/// is placed at its position minus the player's plus the camera's, keeping its offset from the player.
/// </summary>
internal static class SoundPlacement
{
    // Per thread because worlds are per thread; a transform of another world or a destroyed one is dropped.
    [ThreadStatic] private static Transform? player;
    [ThreadStatic] private static int lastSearchFrame;
    [ThreadStatic] private static World? lastSearchWorld;

    /// <summary>The player's transform (the object tagged "Player"), looked for at most once a frame while missing.</summary>
    public static Transform? Player(World world)
    {
        if (player != null && player.Exists && player.World == world && player.GameObject.ActiveInHierarchy) return player;
        player = null;
        int frame = world.Time.FrameCount;
        if (lastSearchWorld == world && lastSearchFrame == frame) return null;
        lastSearchWorld = world;
        lastSearchFrame = frame;
        player = world.FindWithTag(Tags.PLAYER)?.Transform;
        return player;
    }

    /// <summary>Where the listener is: the main camera, else the enabled audio listener.</summary>
    public static Transform? Listener(World world) =>
        world.Rendering.MainCamera?.Transform ?? world.Audio.Listener?.Transform;

    /// <summary>Where a sound made at <paramref name="position"/> is played; unchanged when there is no player or no camera.</summary>
    public static Vector3 Place(World world, Vector3 position)
    {
        var p = Player(world);
        var listener = Listener(world);
        if (p == null || listener == null) return position;
        return position - p.Position + listener.Position;
    }

    internal static void Reset()
    {
        player = null;
        lastSearchWorld = null;
        lastSearchFrame = 0;
    }
}
