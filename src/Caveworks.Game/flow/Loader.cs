using System.Collections;
using System.Globalization;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Replaces every open scene with another behind its own loading screen (the win popup starts the next level
/// with it). Lives for the run; it must be placed with its screen before its first use.
/// </summary>
public sealed class Loader : VellSingleton<Loader>
{
    public const int DotFrames = 12;
    public const int MaxDots = 3;

    public CanvasGroup? loadingGroup;
    public Image? fillImage;
    public SceneOperation? loadAsyn;
    public float currentValue;
    public float targetValue;
    /// <summary>Bar lengths per second the shown bar may rise at most.</summary>
    public float progressAnimationMultiplier = 1f;
    public Text? loadingText;
    public bool isLoading;
    public string loadingSceneName = "";

    private readonly string[] captions = new string[MaxDots + 1];
    private Action<Scene, LoadSceneMode>? onSceneLoaded;
    private WaitUntil? barFull;
    private bool iconsReady;

    /// <summary>Places a loader with the game's loading screen; it moves itself out of scene loads.</summary>
    public static Loader Create(World world)
    {
        using (world.Batch())
        {
            var screen = LoadingScreen.Create(world, "Loader", sortOrder: 100);
            var loader = screen.Canvas.GameObject.AddComponent<Loader>();
            loader.loadingGroup = screen.Group;
            loader.fillImage = screen.Fill;
            loader.loadingText = screen.Label;
            return loader;
        }
    }

    /// <summary><paramref name="value"/> written <paramref name="count"/> times in a row (none for a count of 0 or less).</summary>
    public static string Repeat(string value, int count)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (count <= 0 || value.Length == 0) return "";
        return string.Create(value.Length * count, value, static (span, v) =>
        {
            for (int i = 0; i < span.Length; i += v.Length) v.AsSpan().CopyTo(span[i..]);
        });
    }

    protected override void Awake()
    {
        if (!RegisterInstance()) return;
        for (int d = 0; d <= MaxDots; d++) captions[d] = LoadingScreen.Caption + Repeat(".", d);
        barFull = new WaitUntil(() => currentValue >= 1f);
        SetLoadingScreen(false);
    }

    protected override void OnEnable()
    {
        onSceneLoaded ??= OnSceneLoaded;
        World.Scenes.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (onSceneLoaded != null) World.Scenes.SceneLoaded -= onSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == loadingSceneName) SetLoadingScreen(false);
    }

    /// <summary>
    /// Replaces every loaded scene with <paramref name="sceneName"/> behind the loading screen; only persistent
    /// objects survive. A call while a load runs is ignored (a double tap must not load twice).
    /// </summary>
    public void LoadSceneAsyn(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        // Checked up front: a bad name must not leave the screen up and the loader stuck in a load.
        if (!World.Scenes.IsRegistered(sceneName)) throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        if (isLoading)
        {
            Log.Warning($"Loader: '{sceneName}' asked while '{loadingSceneName}' is loading; ignored.");
            return;
        }
        loadingSceneName = sceneName;
        StartRoutine(LoadRoutine(sceneName));
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        isLoading = true;
        SetLoadingScreen(true);
        currentValue = targetValue = 0f;
        if (fillImage != null) fillImage.FillAmount = 0f;
        loadAsyn = World.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        loadAsyn.AllowSceneActivation = false;
        while (loadAsyn.Progress < 0.9f && !loadAsyn.IsDone)
        {
            Log.Debug($"asysn2: {loadAsyn.Progress.ToString(CultureInfo.InvariantCulture)}");
            yield return null;
        }
        yield return barFull;
        loadAsyn.AllowSceneActivation = true;
        isLoading = false;
    }

    protected override void Update()
    {
        // The loading bar's frames draw the icons, one a frame, that the first gameplay frame would draw all at once.
        if (!iconsReady) iconsReady = !IconLibrary.DrawNext();
        if (!isLoading) return;
        targetValue = (loadAsyn?.Progress ?? 0f) / 0.9f;
        // Real time: a load may start while the game is paused (time scale 0).
        currentValue = Mathx.MoveTowards(currentValue, targetValue, progressAnimationMultiplier * Time.UnscaledDeltaTime);
        if (fillImage != null) fillImage.FillAmount = currentValue;
        if (loadingText != null) loadingText.Content = captions[Time.FrameCount / DotFrames % (MaxDots + 1)];
    }

    private void SetLoadingScreen(bool shown)
    {
        if (loadingGroup != null) LoadingScreen.SetShown(loadingGroup.Transform, this, shown);
    }
}
