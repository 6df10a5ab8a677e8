using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Runs one level of the gameplay scene from its set-up to the win: picks the level template from the saved level
/// number, builds it, and hands the win over to <see cref="GameWin"/>. Nothing ends a level but the win.
/// </summary>
public sealed class Gameplay : VellStateMachine<GameStateKey, Gameplay>
{
    /// <summary>The number of distinct level templates; later levels play them again in cycles.</summary>
    public const int TotalLevelNumber = 10;

    /// <summary>Resource path of a level template without its number ("Levels/Level3" is template 3).</summary>
    public const string LevelTemplatePrefix = "Levels/Level";

    /// <summary>Set while the application shuts down; movement and factories skip their exit work then.</summary>
    public static bool Quitting
    {
        get => World.CurrentState<ClassState>().quitting;
        set => World.CurrentState<ClassState>().quitting = value;
    }

    // Per-world home of the class-wide flag.
    private sealed class ClassState { public bool quitting; }

    // This world's registration (the running hook's own world).
    private static ref Gameplay? instance => ref World.RegisteredInCurrent<Gameplay>();

    /// <summary>The main light; its intensity at creation is kept in <see cref="LightIntensity"/>.</summary>
    public Light? light;

    /// <summary>Builds the level at a template path (<see cref="LevelTemplatePrefix"/> + number); without one the path is instantiated from the resources.</summary>
    public Func<string, Level>? levelSource;

    private Action? completed;

    public static Gameplay? Instance => World.CurrentRegistered<Gameplay>();

    /// <summary>The level being played.</summary>
    public Level? Level { get; set; }

    public Light? Light => light;

    /// <summary>The main light's intensity at creation; the magic ally restores it after dimming.</summary>
    public float LightIntensity { get; set; }

    /// <summary>
    /// The template a saved level number plays: levels 1 to 10 their own, then again from 1. A number below 1 (a
    /// damaged save) plays the first template rather than asking for one that does not exist.
    /// </summary>
    public static int TemplateNumber(int level) => level < 1 ? 1 : (level - 1) % TotalLevelNumber + 1;

    public static string TemplatePath(int level) => LevelTemplatePrefix + TemplateNumber(level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (light != null) LightIntensity = light.Intensity;
        RegisterStates();
        if (Level == null) LoadLevel();
        instance = this;
        World.FindFirstObjectOfType<Ads>()?.ActiveAutoAds();
    }

    protected override void Start()
    {
        var building = BaseManager.Instance?.MainBuilding;
        float completion = 0f;
        if (building != null)
        {
            building.Init(Level?.Blocks ?? Array.Empty<ItemBlocks>());
            completion = building.GetUpgratePercent();
            building.OnComplete += completed ??= Won;
        }
        GameplayUI.Instance?.LevelProgress?.Init(Profile.Instance.Level, completion);
    }

    // The main building has all it asked for.
    private void Won() => ChangeState(GameStateKey.Win);

    protected override void OnApplicationQuit() => Quitting = true;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        var building = BaseManager.Instance?.MainBuilding;
        if (building != null && completed != null) building.OnComplete -= completed;
    }

    /// <summary>
    /// Builds the level of the saved level number before the gameplay wakes (the scene's builder does, so the level
    /// is built with the scene); Awake then plays it.
    /// </summary>
    public void PrepareLevel()
    {
        if (Level == null) LoadLevel();
    }

    private void LoadLevel()
    {
        // A level already in the scene (a designer testing one) is played whatever the save says.
        var present = World.FindFirstObjectOfType<Level>();
        if (present != null)
        {
            Level = present;
            return;
        }
        string path = TemplatePath(Profile.Instance.Level);
        if (levelSource != null)
        {
            Level = levelSource(path);
            return;
        }
        var root = World.Resources.Instantiate(path);
        Level = root.GetComponent<Level>() ?? throw new InvalidOperationException($"The level template '{path}' has no Level on its root.");
    }
}
