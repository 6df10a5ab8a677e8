using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Sizes the ground ring under the rider by its object's scale, so the ring can grow in with a scale tween.</summary>
public sealed class FlyDinoDecal : Behaviour
{
    public GroundDecal? decal;

    /// <summary>The ring's size at scale 1.</summary>
    public float size = 3f;

    protected override void Awake() => decal ??= GetComponent<GroundDecal>();

    protected override void LateUpdate()
    {
        if (decal != null) decal.Size = size * Transform.LocalScale.X;
    }
}
