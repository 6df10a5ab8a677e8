namespace Caveworks.Engine;

/// <summary>The ears of the scene, normally on the main camera. With several enabled, the newest hears.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => World.Audio.AddListener(this);
    protected override void OnDisable() => World.Audio.RemoveListener(this);
}
