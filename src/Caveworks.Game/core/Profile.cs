using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The one live holder of the player's progress. Loads the saved record once at creation, survives scene
/// loads, saves on request at its next frame, and once more when it is switched off.
/// </summary>
public sealed class Profile : Behaviour
{
    public const string SaveKey = "UserDataKey";
    /// <summary>Where an unreadable saved record is kept, so a bad save never destroys what was there.</summary>
    public const string UnreadableKey = SaveKey + ".unreadable";

    public string saveKey = SaveKey;
    private UserData userData = new();
    private bool requestSave;
    private bool isDuplicate;
    private bool loaded;

    // This world's registration (the running hook's own world).
    private static ref Profile? instance => ref World.RegisteredInCurrent<Profile>();

    /// <summary>Raised after the coin amount changed (in the current world).</summary>
    public static event Action? OnCoinChanged
    {
        add => World.CurrentState<ClassEvents>().coinChanged += value;
        remove => World.CurrentState<ClassEvents>().coinChanged -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents { public Action? coinChanged; }

    /// <summary>The registered profile; found in the loaded scenes or made on first use.</summary>
    public static Profile Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            var world = World.Current ?? throw new InvalidOperationException("No current world.");
            var found = world.FindFirstObjectOfType<Profile>();
            if (found != null && !found.isDuplicate)
            {
                instance = found;
                return found;
            }
            var created = new GameObject(world, "Profile").AddComponent<Profile>();
            // Inside a build batch (or a scene built while its load waits) its Awake comes later: register it and
            // read the record now, so this lookup is answered with the saved data, and keep it out of that scene.
            instance = created;
            if (!created.loaded)
            {
                world.Scenes.DontDestroyOnLoad(created.GameObject);
                created.Load();
            }
            return created;
        }
    }

    /// <summary>True when a live profile is registered in the current world.</summary>
    public static bool HasInstance => World.CurrentRegistered<Profile>() is { Exists: true };

    private static bool IsLive(Profile? p) => p != null && p.Exists;

    public UserData UserData => userData;

    public int Level
    {
        get => userData.Level;
        set => userData.Level = value;
    }

    public int CoinAmout
    {
        get => userData.CoinAmount;
        set
        {
            if (userData.CoinAmount == value) return;
            userData.CoinAmount = value;
            World.State<ClassEvents>().coinChanged?.Invoke();
        }
    }

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            isDuplicate = true;
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.Scenes.DontDestroyOnLoad(GameObject);
        if (!loaded) Load();
    }

    protected override void Update()
    {
        if (!requestSave || isDuplicate) return;
        requestSave = false;
        SaveData();
    }

    protected override void OnDisable()
    {
        if (isDuplicate || instance != this) return;
        // The hunting step only counts once factory 2 has been built in the tutorial.
        if (!userData.IsTutorial_BuildFactory2Complete) userData.IsTutorial_HuntDinorComplete = false;
        SaveData();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsTutorialBuildFactoryCompleted(FactoryType type) => type switch
    {
        FactoryType.Factory1 => userData.IsTutorial_BuildFactory1Complete,
        FactoryType.Factory2 => userData.IsTutorial_BuildFactory2Complete,
        FactoryType.Factory3 => userData.IsTutorial_BuildFactory3Complete,
        FactoryType.Factory4 => userData.IsTutorial_BuildFactory4Complete,
        _ => throw new ArgumentOutOfRangeException(nameof(type), "not exist found factory : " + type),
    };

    public void SetTutorialBuildFactoryCompleted(FactoryType type, bool iscompleted)
    {
        switch (type)
        {
            case FactoryType.Factory1: userData.IsTutorial_BuildFactory1Complete = iscompleted; break;
            case FactoryType.Factory2: userData.IsTutorial_BuildFactory2Complete = iscompleted; break;
            case FactoryType.Factory3: userData.IsTutorial_BuildFactory3Complete = iscompleted; break;
            case FactoryType.Factory4: userData.IsTutorial_BuildFactory4Complete = iscompleted; break;
            default: throw new ArgumentOutOfRangeException(nameof(type), "not exist found factory : " + type);
        }
    }

    /// <summary>Asks for a save at the profile's next frame; any number of requests make one write.</summary>
    public void RequestSave() => requestSave = true;

    /// <summary>Writes the record now and flushes the store.</summary>
    public void SaveData()
    {
        var store = World.Store;
        userData.SaveTo(store, saveKey, World.State<UserData.SaveBuffers>());
        store.Flush();
    }

    /// <summary>
    /// Reads the record; an absent, empty or unreadable text gives a fresh one (an unreadable one is kept aside).
    /// Numbers outside what the game can play with are brought into range, with one error line per field.
    /// </summary>
    public void Load()
    {
        loaded = true;
        var store = World.Store;
        var text = store.HasKey(saveKey) ? store.GetString(saveKey, "") : "";
        try
        {
            var problems = new List<string>();
            userData = UserData.FromJson(text, problems);
            if (problems.Count > 0)
                Log.Error($"profile '{saveKey}': unreadable members kept their defaults: {string.Join(", ", problems)}");
            var settings = GameSetting.Instance;
            foreach (var change in userData.ClampToValidRanges(settings.MaxSpeedLevel, settings.MaxStackLevel, settings.MaxWorkerLevel))
                Log.Error($"profile '{saveKey}': {change}");
        }
        catch (JsonException e)
        {
            Log.Error($"profile '{saveKey}': the saved record cannot be read ({e.Message.Split('\n')[0]}); starting a fresh one, the old text is kept under '{UnreadableKey}'");
            store.SetString(UnreadableKey, text);
            store.Flush();
            userData = new UserData();
        }
    }
}
