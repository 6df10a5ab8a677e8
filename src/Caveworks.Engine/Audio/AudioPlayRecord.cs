namespace Caveworks.Engine;

/// <summary>One sound started on a <see cref="SilentAudioDevice"/>: what, how loud, where, when (real seconds).</summary>
public readonly record struct AudioPlayRecord(int Voice, string ClipName, float Volume, float Pan, float Pitch, bool Loop, double Time);
