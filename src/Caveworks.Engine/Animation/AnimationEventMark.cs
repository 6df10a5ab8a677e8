namespace Caveworks.Engine;

/// <summary>A named moment of a clip; the player raises it once each time playback passes it.</summary>
public readonly record struct AnimationEventMark(string Name, float Time);
