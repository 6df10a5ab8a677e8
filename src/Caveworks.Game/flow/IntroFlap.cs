using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Keeps the opening scene's flying dinosaur flapping.</summary>
public sealed class IntroFlap : Behaviour
{
    protected override void Start() => GetComponent<AnimationPlayer>()?.Play(IntroModels.Flap);
}
