using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>A trigger ahead of the meeting point that tells listeners the flying dinosaur is about to arrive.</summary>
public sealed class IntroCollisionFlyDino : Behaviour
{
    public event Action? OnTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == Tags.INTRO_FLY_DINO || other.Owner.Tag == Tags.INTRO_FLY_DINO) OnTrigger?.Invoke();
    }
}
