using System.Numerics;

namespace Caveworks.Engine;

/// <summary>A directional light (the sun) shining along its object's forward axis, with the scene's ambient light.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.47f, 0.56f);

    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light remains.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
