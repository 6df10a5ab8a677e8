namespace Caveworks.Engine;

/// <summary>A clip with how it should come in: a fade time and a speed. Shared data, like the clip.</summary>
public sealed class ClipTransition
{
    public AnimationClip Clip { get; }
    public float FadeDuration { get; set; }
    public float Speed { get; set; } = 1f;

    public ClipTransition(AnimationClip clip, float fadeDuration = 0.25f, float speed = 1f)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        FadeDuration = fadeDuration;
        Speed = speed;
    }

    public override string ToString() => $"{Clip.Name} (fade {FadeDuration:0.##}s)";
}
