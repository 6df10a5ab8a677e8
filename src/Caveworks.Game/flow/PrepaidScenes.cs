using System.Collections;
using System.Globalization;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The loading scene's director: counts the start, brings in the intro (first start only) and the gameplay
/// scene behind a progress bar that never fills faster than <see cref="progressAnimationMultiplier"/> allows.
/// </summary>
public sealed class PrepaidScenes : Behaviour
{
    public const string IntroScene = "Intro";
    public const string GameplayScene = "Gameplay";

    /// <summary>Set by the intro when the gameplay scene may appear.</summary>
    public static bool allowActiveGameplay
    {
        get => World.CurrentState<ClassState>().allowActiveGameplay;
        set => World.CurrentState<ClassState>().allowActiveGameplay = value;
    }

    // Per-world home of the class-wide flag.
    private sealed class ClassState { public bool allowActiveGameplay; }

    public Image? fillImage;
    /// <summary>Bar lengths per second the shown bar may rise at most.</summary>
    public float progressAnimationMultiplier = 0.25f;
    public float targetValue;
    public float currentValue;
    public SceneOperation? asyncLoad1;
    public SceneOperation? asyncLoad2;
    public Transform? loadingGroup;
    public bool loadWithIntro;
    public int targetFrameRate = 60;

    private WaitUntil? barFull;

    /// <summary>Places a director with the game's loading screen in the scene being built.</summary>
    public static PrepaidScenes Create(World world)
    {
        using (world.Batch())
        {
            var screen = LoadingScreen.Create(world, "PrepaidScenes", sortOrder: 90);
            var director = screen.Canvas.GameObject.AddComponent<PrepaidScenes>();
            director.fillImage = screen.Fill;
            director.loadingGroup = screen.Group.Transform;
            return director;
        }
    }

    protected override void Start()
    {
        World.TargetFrameRate = targetFrameRate;
        barFull = new WaitUntil(() => currentValue >= 1f);
        var profile = Profile.Instance;
        if (profile.UserData.PlayNumber != 0)
        {
            loadWithIntro = false;
            StartRoutine(LoadGameplay());
        }
        else
        {
            loadWithIntro = true;
            StartRoutine(LoadIntroAndGameplay());
        }
        profile.UserData.PlayNumber++;
        profile.RequestSave();
    }

    protected override void Update()
    {
        targetValue = loadWithIntro
            ? (Progress(asyncLoad1) + Progress(asyncLoad2)) / 1.8f
            : Progress(asyncLoad2) / 0.9f;
        // Real time: the bar is the loading screen's, not the game's, and must rise even at time scale 0.
        currentValue = Mathx.MoveTowards(currentValue, targetValue, progressAnimationMultiplier * Time.UnscaledDeltaTime);
        if (fillImage != null) fillImage.FillAmount = currentValue;
    }

    private static float Progress(SceneOperation? op) => op?.Progress ?? 0f;

    private IEnumerator LoadGameplay()
    {
        var scenes = World.Scenes;
        asyncLoad2 = scenes.LoadSceneAsync(GameplayScene, LoadSceneMode.Additive);
        asyncLoad2.AllowSceneActivation = false;
        asyncLoad2.Completed += MakeActive;
        while (asyncLoad2.Progress < 0.9f && !asyncLoad2.IsDone)
        {
            Log.Debug($"asysn2: {Format(asyncLoad2.Progress)}");
            yield return null;
        }
        yield return barFull;
        HideLoadingScreen();
        asyncLoad2.AllowSceneActivation = true;
    }

    private IEnumerator LoadIntroAndGameplay()
    {
        var scenes = World.Scenes;
        asyncLoad1 = scenes.LoadSceneAsync(IntroScene, LoadSceneMode.Additive);
        asyncLoad1.AllowSceneActivation = false;
        asyncLoad1.Completed += MakeActive;
        asyncLoad2 = scenes.LoadSceneAsync(GameplayScene, LoadSceneMode.Additive);
        asyncLoad2.AllowSceneActivation = false;
        asyncLoad2.Completed += MakeActive;
        while (!(asyncLoad1.Progress >= 0.9f && asyncLoad2.Progress >= 0.9f) && !asyncLoad1.IsDone && !asyncLoad2.IsDone)
        {
            Log.Debug($"asysn1: {Format(asyncLoad1.Progress)}");
            Log.Debug($"asysn2: {Format(asyncLoad2.Progress)}");
            yield return null;
        }
        yield return barFull;
        HideLoadingScreen();
        asyncLoad1.AllowSceneActivation = true;
        while (!allowActiveGameplay) yield return null;

        Log.Debug("Start Unload Intro done!");
        asyncLoad2.AllowSceneActivation = true;
        var unload = scenes.UnloadSceneAsync(IntroScene);
        while (!unload.IsDone)
        {
            Log.Debug($"Unload progess: {Format(unload.Progress)}");
            yield return null;
        }
        Log.Debug("Unload Intro done!");
    }

    // A scene that joins the game becomes the active one, so what its objects make at run time belongs to it
    // (and leaves with it) rather than to the loading scene.
    private void MakeActive(SceneOperation op)
    {
        var scene = World.Scenes.GetSceneByName(op.SceneName);
        if (scene is { IsLoaded: true }) World.Scenes.SetActiveScene(scene);
    }

    private void HideLoadingScreen()
    {
        if (loadingGroup != null) LoadingScreen.SetShown(loadingGroup, this, false);
    }

    private static string Format(float progress) => progress.ToString(CultureInfo.InvariantCulture);
}
