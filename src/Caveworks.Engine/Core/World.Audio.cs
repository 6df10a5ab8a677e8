namespace Caveworks.Engine;

public sealed partial class World
{
    private AudioSystem? audio;

    /// <summary>The audio model; silent (recording) until a host sets a real device.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
