namespace Caveworks.Engine;

/// <summary>Lets key lists be searched by time without boxing.</summary>
public interface ITimedKey
{
    float Time { get; }
}
