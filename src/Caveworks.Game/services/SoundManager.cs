using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Plays one-shot 3D sound effects by name from pooled sources. Clips are "Sounds/NAME" in the world's
/// resources, loaded once and kept for the run. Survives scene loads; silent while sound is off.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string PoolName = "AudioOneShot";
    public const string SourceName = "OneShootAudioClip3D";
    public const string ClipFolder = "Sounds/";
    public const string CloneName = "SoundManage - Clone";
    public const float DefaultOneShotLifetime = 1f;

    // This world's registration (the running hook's own world).
    private static ref SoundManager? instance => ref World.RegisteredInCurrent<SoundManager>();

    public readonly Dictionary<string, AudioClip> clipDic = new(StringComparer.Ordinal);

    /// <summary>Real seconds a one-shot source stays out of its pool; clips are kept shorter than this.</summary>
    public float oneShotLifetime = DefaultOneShotLifetime;
    /// <summary>Distance from the listener up to which a one-shot plays at full level.</summary>
    public float minDistance = 6f;
    public float maxDistance = 60f;
    /// <summary>Sources the pool makes up front, so the first sounds of a level make no objects.</summary>
    public int prewarm = 8;

    /// <summary>The live manager; else one found in the loaded scenes; else a new object carrying one.</summary>
    public static SoundManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("SoundManager.Instance was asked with no world running.");
            if (IsLive(instance, world)) return instance!;
            var found = world.FindFirstObjectOfType<SoundManager>();
            if (found != null) return instance = found;
            var created = world.CreateObject(CloneName).AddComponent<SoundManager>();
            // Inside a build batch its Awake comes later; register it now so this lookup is answered.
            instance = created;
            return created;
        }
    }

    private static bool IsLive(SoundManager? m, World world) => m != null && m.Exists && m.World == world;

    protected override void Awake()
    {
        if (IsLive(instance, World) && instance != this)
        {
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.Scenes.DontDestroyOnLoad(GameObject);
        EnsurePool();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Plays <paramref name="soundName"/> once, heard as if the listener stood at the player. Nothing plays
    /// while sound is off. A name with no clip throws. <paramref name="volume"/> scales the source's level.
    /// </summary>
    public void PlayOneShot(Vector3 position, string soundName, float volume)
    {
        if (!Profile.Instance.UserData.SoundOn) return;
        // The clip is found before a source is taken, so a bad name leaves no source out of the pool.
        var clip = GetClip(soundName);
        var pool = EnsurePool();
        var go = pool.Spawn(SoundPlacement.Place(World, position), Quaternion.Identity);
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        source.Volume = Math.Clamp(volume, 0f, 1f);
        source.Clip = clip;
        source.Play();
        World.Pools.Despawn(go, oneShotLifetime, realtime: true);
    }

    /// <summary>Sources heard at once per hitter: a swing (about 1 s) sounds once and a source stays out for <see cref="oneShotLifetime"/>.</summary>
    public const int SourcesPerHitter = 2;

    /// <summary>Fills the source pool for <paramref name="hitters"/> miners and choppers besides the level's other sounds.</summary>
    public void PrewarmForHitters(int hitters) => EnsurePool().Prewarm(prewarm + hitters * SourcesPerHitter);

    /// <summary>
    /// Loads the registered clips of <paramref name="soundNames"/> now: a sound is made on its first use otherwise,
    /// which for a dinosaur's first death cry is 85 KB in the middle of a fight.
    /// </summary>
    public void Preload(IReadOnlyList<string> soundNames)
    {
        ArgumentNullException.ThrowIfNull(soundNames);
        foreach (var name in soundNames)
            if (!clipDic.ContainsKey(name) && World.Resources.IsRegistered(ClipFolder + name)) GetClip(name);
    }

    /// <summary>The clip of <paramref name="soundName"/>, loaded on its first use and cached.</summary>
    public AudioClip GetClip(string soundName)
    {
        ArgumentNullException.ThrowIfNull(soundName);
        if (clipDic.TryGetValue(soundName, out var clip)) return clip;
        clip = soundName.Length == 0 ? null : World.Resources.Load<AudioClip>(ClipFolder + soundName);
        if (clip == null) throw new KeyNotFoundException("Sound : " + soundName + "  not found");
        clipDic.Add(soundName, clip);
        return clip;
    }

    private ObjectPool EnsurePool()
    {
        var pools = World.Pools;
        if (pools.TryGetPool(PoolName, out var pool)) return pool;
        return pools.CreatePool(PoolName, BuildSource, prewarm, persistent: true);
    }

    private GameObject BuildSource(World world)
    {
        var go = world.CreateObject(SourceName);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        return go;
    }
}
