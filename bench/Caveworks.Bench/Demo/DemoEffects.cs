using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>
/// Keeps the demo's effects alive: a chip burst and a "+5" over the crates every few seconds (with a white
/// flash of the crate through its own material copy), arrows flowing along the path, the progress ring
/// filling, and a wisp circling the walker with its trail.
/// </summary>
public sealed class DemoEffects : Behaviour
{
    public float BurstInterval = 2f;
    public ParticleSystem? Chips;
    public FloatingText[] Texts = Array.Empty<FloatingText>();
    public Vector3 TextOrigin;
    public MeshRenderer? Flash;
    public SplineRibbon? Path;
    public GroundDecal? Progress;
    public Transform? Wisp;
    public Transform? Walker;

    private float untilBurst = 1.2f;
    private int nextText;
    private Color flashBase;

    protected override void Start()
    {
        if (Flash != null) flashBase = Flash.Material.Color;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime, t = Time.Time;
        untilBurst -= dt;
        if (untilBurst <= 0f)
        {
            untilBurst += BurstInterval;
            Burst();
        }
        // The texture moves backwards so the chevrons walk forwards along the path.
        if (Path != null) Path.TextureOffset = new Vector2((Path.TextureOffset.X - 1.1f * dt) % 1f, 0f);
        // Fills over about three seconds, stays full a moment, starts again.
        if (Progress != null) Progress.Fill = MathF.Min(1f, t * 0.3f % 1.15f);
        if (Wisp != null && Walker != null)
        {
            float a = t * 2.6f;
            Wisp.Position = Walker.Position + new Vector3(MathF.Cos(a) * 1.5f, 1.1f + MathF.Sin(t * 3.1f) * 0.35f, MathF.Sin(a) * 1.5f);
        }
    }

    private void Burst()
    {
        Chips?.Emit(24);
        if (Texts.Length > 0)
        {
            var text = Texts[nextText];
            nextText = (nextText + 1) % Texts.Length;
            text.Show("+5", TextOrigin, new Color(1f, 0.86f, 0.2f));
        }
        if (Flash != null)
        {
            // A hit flash is just a colour tween on the renderer's own material copy.
            var material = Flash.Material;
            material.Color = Color.Lerp(flashBase, Color.White, 0.75f);
            World.Tweens.To(() => material.Color, c => material.Color = c, flashBase, 0.35f, material);
        }
    }
}
