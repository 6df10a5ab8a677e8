namespace Caveworks.Game;

/// <summary>The remote-configuration service: values fetched, then activated, then read by key.</summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches the latest values, reusing cached ones younger than <paramref name="maxCacheAge"/>; may complete on a worker thread, faulted or cancelled.</summary>
    Task FetchLatestAsync(TimeSpan maxCacheAge);

    /// <summary>Makes the last fetched values the ones <see cref="Read"/> reads.</summary>
    Task ActivateFetchedAsync();

    /// <summary>The active value of <paramref name="key"/>; safe from any thread.</summary>
    RemoteConfigValue Read(string key);
}
