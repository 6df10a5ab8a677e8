using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Takes the camera's orientation (signs and icons that read flat on screen): on enable, on the first frame and/or every frame.</summary>
public sealed class LookAtCamera3D : Behaviour
{
    public bool activeOnEnable = true;
    public bool activeOnStart = true;
    public bool isUpdate = true;

    protected override void OnEnable()
    {
        if (activeOnEnable) Align();
    }

    protected override void Start()
    {
        if (activeOnStart) Align();
    }

    protected override void LateUpdate()
    {
        if (isUpdate) Align();
    }

    public void Align()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null) return;
        var t = camera.Transform;
        Transform.Rotation = Mathx.LookRotation(t.Forward, t.Up);
    }
}
