namespace Caveworks.Engine;

/// <summary>What a collision-enter callback receives. (Minimal placeholder; physics replaces this file.)</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public GameObject? GameObject => Collider?.GameObject;
}
