namespace Caveworks.Engine;

public sealed partial class World
{
    private CameraSystem? cameras;

    /// <summary>The camera rig service; created with the first virtual camera or brain.</summary>
    public CameraSystem Cameras => cameras ??= new CameraSystem(this);
}
