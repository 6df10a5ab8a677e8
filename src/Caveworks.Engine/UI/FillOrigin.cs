namespace Caveworks.Engine;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right, vertical ones Bottom or Top, radial ones
/// start at the middle of that edge and sweep around the centre.
/// </summary>
public enum FillOrigin { Bottom, Right, Top, Left }
