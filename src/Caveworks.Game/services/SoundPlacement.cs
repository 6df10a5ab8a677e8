using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The listener sits on the camera, but the game wants sounds heard as if it stood at the player: a sound
/// is placed at its position minus the player's plus the camera's, keeping its offset from the player.
/// </summary>
internal static class SoundPlacement
{
    // Per world; a destroyed or switched-off player is dropped.
    private sealed class Found
    {
        public Transform? player;
        public int lastSearchFrame = -1;
    }

    /// <summary>The player's transform (the object tagged "Player"), looked for at most once a frame while missing.</summary>
    public static Transform? Player(World world)
    {
        var found = world.State<Found>();
        var player = found.player;
        if (player != null && player.Exists && player.GameObject.ActiveInHierarchy) return player;
        found.player = null;
        int frame = world.Time.FrameCount;
        if (found.lastSearchFrame == frame) return null;
        found.lastSearchFrame = frame;
        return found.player = world.FindWithTag(Tags.PLAYER)?.Transform;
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
}
