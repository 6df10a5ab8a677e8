namespace Caveworks.Game;

/// <summary>Why an ad failed to load or show, as the network reports it.</summary>
public sealed record AdsError(int Code, string Message)
{
    public const int NoFill = 1;
    public const int NotReady = 2;
    public const int Injected = 3;
    public const int AlreadyShowing = 4;

    public override string ToString() => $"{Code}: {Message}";
}
