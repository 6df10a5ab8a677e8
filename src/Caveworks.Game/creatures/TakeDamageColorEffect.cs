using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Flashes a model's own materials towards a hit colour and back. A flash that interrupts another starts
/// from the tint reached so far and returns to the colour the model had before the first of them, so rapid
/// hits never leave the model tinted.
/// </summary>
public sealed class TakeDamageColorEffect : Behaviour
{
    /// <summary>The model's renderers; each gets its own material copy as the effect starts, so no hit makes one.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    public Color hitColor = new(1f, 0f, 0f, 1f);

    /// <summary>Seconds to reach the hit colour (and as many to come back).</summary>
    public float hitDuration = 0.2f;

    private Flash[] flashes = Array.Empty<Flash>();

    protected override void Start() => Prepare();

    public void DOColor() => DOColor(hitColor, hitDuration);

    public void DOColor(Color color, float duration)
    {
        Prepare();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null || r.IsDestroyed) continue;
            flashes[i].Start(World.Tweens, r.Material, color, duration);
        }
    }

    // The flashes and the material copies are made once, before the first hit.
    private void Prepare()
    {
        if (flashes.Length == renderers.Length) return;
        Array.Resize(ref flashes, renderers.Length);
        for (int i = 0; i < renderers.Length; i++)
        {
            flashes[i] ??= new Flash();
            if (renderers[i] is { IsDestroyed: false } r) _ = r.Material;
        }
    }

    /// <summary>
    /// One renderer's flash: progress runs 0 → 2, the first half easing from the start tint to the hit colour,
    /// the second easing back to the resting colour. Delegates are made once, so a flash allocates nothing.
    /// </summary>
    private sealed class Flash
    {
        private readonly Func<float> get;
        private readonly Action<float> set;
        private Material? material;
        private Color from, to, rest;
        private float progress;
        private bool running;

        public Flash()
        {
            get = () => progress;
            set = Apply;
        }

        public void Start(TweenManager tweens, Material target, Color color, float duration)
        {
            tweens.KillTweensOf(target);
            if (!running || !ReferenceEquals(material, target)) rest = target.Color;
            material = target;
            from = target.Color;
            to = color;
            progress = 0f;
            running = true;
            if (duration <= 0f)
            {
                Apply(2f);
                return;
            }
            tweens.To(get, set, 2f, duration * 2f, target).SetEase(Ease.Linear);
        }

        private void Apply(float p)
        {
            progress = p;
            if (material == null) return;
            if (p < 1f) material.Color = Color.LerpUnclamped(from, to, Easing.Evaluate(Ease.OutQuad, p));
            else material.Color = Color.LerpUnclamped(rest, to, Easing.Evaluate(Ease.OutQuad, 2f - p));
            if (p >= 2f)
            {
                material.Color = rest;
                running = false;
            }
        }
    }
}
