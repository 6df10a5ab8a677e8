namespace Caveworks.Engine;

/// <summary>A shape on an object that physics and triggers see. (Minimal placeholder; physics replaces this file.)</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
