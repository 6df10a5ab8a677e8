using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A short text that floats up from a world point and fades out ("+5" over a sale). When its life is over the
/// object is switched off (pools take it back) or destroyed, as <see cref="DestroyWhenDone"/> says.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of the glyphs in pixels at a 720-pixel-high screen; the painter scales it.</summary>
    public float FontSize { get; set; } = 36f;
    public float Lifetime { get; set; } = 1.2f;
    public float RiseSpeed { get; set; } = 1.5f;
    /// <summary>Fraction of the life after which the text starts to fade.</summary>
    public float FadeStart { get; set; } = 0.5f;
    public bool DestroyWhenDone { get; set; }
    public bool UseRealTime { get; set; }

    public float Age { get; private set; }

    /// <summary>Opacity now: 1 until <see cref="FadeStart"/>, then down to 0.</summary>
    public float Alpha
    {
        get
        {
            float t = Lifetime <= 0f ? 1f : Age / Lifetime;
            return t <= FadeStart ? 1f : Math.Clamp(1f - (t - FadeStart) / (1f - FadeStart), 0f, 1f);
        }
    }

    /// <summary>Shows <paramref name="text"/> from <paramref name="position"/> again, from the start of its life.</summary>
    public void Show(string text, Vector3 position, Color color)
    {
        Text = text;
        Color = color;
        Transform.Position = position;
        Age = 0f;
        GameObject.SetActive(true);
        Enabled = true;
    }

    protected override void OnEnable()
    {
        Age = 0f;
        World.Effects.Register(this);
    }

    protected override void OnDisable() => World.Effects.Unregister(this);

    internal void Advance(float unscaledDt, float dt)
    {
        float step = UseRealTime ? unscaledDt : dt;
        Age += step;
        Transform.Position += new Vector3(0f, RiseSpeed * step, 0f);
        if (Age < Lifetime) return;
        if (DestroyWhenDone) World.Destroy(GameObject);
        GameObject.SetActive(false);
    }
}
