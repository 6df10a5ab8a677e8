using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The knob of a toggle: glides between its two rest points and stops exactly on the chosen one.</summary>
public sealed class SliderComponent : Behaviour
{
    public Transform? onPoint;
    public Transform? offPoint;
    /// <summary>Glide speed in the knob's parent units per second of game time.</summary>
    public float speed = 800f;

    public bool IsOn { get; private set; }

    public void SetOn(bool isOn) => IsOn = isOn;

    protected override void Update()
    {
        var target = IsOn ? onPoint : offPoint;
        if (target == null) return;
        // On a canvas world units are pixels: scale by the parent so the glide takes as long at any window size.
        float unit = Transform.Parent?.LossyScale.X ?? 1f;
        var from = Transform.Position;
        var to = target.Position;
        if (from == to) return;
        Transform.Position = Mathx.MoveTowards(from, to, speed * MathF.Abs(unit) * Time.DeltaTime);
    }
}
