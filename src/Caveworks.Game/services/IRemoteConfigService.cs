namespace Caveworks.Game;

/// <summary>The remote-configuration service: values fetched, then activated, then read by key.</summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches the latest values, reusing cached ones younger than <paramref name="cacheExpiration"/>; may complete on a worker thread, faulted or cancelled.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the ones <see cref="GetValue"/> reads.</summary>
    Task ActivateAsync();

    /// <summary>The active value of <paramref name="key"/>; safe from any thread.</summary>
    RemoteConfigValue GetValue(string key);
}
