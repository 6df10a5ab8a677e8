namespace Caveworks.Game;

/// <summary>One ad impression the network reports; <see cref="Revenue"/> is null when the network knows no figure.</summary>
public sealed record AdsImpression(string AdNetwork, string AdUnit, string Placement, double? Revenue);
