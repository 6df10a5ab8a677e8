namespace Caveworks.Engine;

/// <summary>
/// A flat mark lying on the ground at its object's position (a zone outline, a target ring, a shadow blob):
/// a square of <see cref="Size"/> turned with the object's yaw, drawn just above the ground.
/// </summary>
public sealed class GroundDecal : Behaviour
{
    public float Size { get; set; } = 2f;
    public Color Color { get; set; } = Color.White.WithAlpha(0.6f);
    public DecalShape Shape { get; set; } = DecalShape.Ring;
    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float RingWidth { get; set; } = 0.15f;
    /// <summary>0…1 of a ring drawn clockwise from the top (a progress ring); 1 is a full ring.</summary>
    public float Fill { get; set; } = 1f;
    public float HeightOffset { get; set; } = 0.02f;

    protected override void OnEnable() => World.Effects.Register(this);
    protected override void OnDisable() => World.Effects.Unregister(this);
}

/// <summary>How a ground decal is drawn.</summary>
public enum DecalShape { Ring, Disc, Square, SquareOutline, Arrow }
