using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The gameplay scene's screen: the way the rest of the game reaches its popups, the joystick and the
/// level bar. Fades in from black when the scene opens; <see cref="Reset"/> goes on to the next level.
/// </summary>
public sealed class GameplayUI : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref GameplayUI? instance => ref World.RegisteredInCurrent<GameplayUI>();

    public PlayerDeadPopup? playerDeadPopup;
    public SettingPopup? settingPopup;
    public WinPopup? winPopup;
    public UpgradePopup? upgradePopup;
    public Joystick? joystick;
    public Image? fadeImage;
    public Button? settingButton;
    public LevelProgress? LevelProgress;
    public CoinBar? coinBar;
    public UICoinCollect? coinCollect;
    // --- skills ---
    /// <summary>The two skill buttons; the tutorial steps reveal them.</summary>
    public Skill? meoteorSkill;
    public Skill? flyDinoSkill;
    // --- tutorial ---
    /// <summary>The quest bar.</summary>
    public UIQuest? quest;
    // --- end ---

    public Vector2 joystickAnchorPosition;
    public bool sceneLoading;

    public float fadeDuration = 2f;
    public float joystickFadeDuration = 0.5f;
    public string gameplaySceneName = PrepaidScenes.GameplayScene;
    /// <summary>The scene a fresh start begins with.</summary>
    public string firstSceneName = "Loading";

    public static GameplayUI? Instance => World.CurrentRegistered<GameplayUI>() is { Exists: true } live ? live : null;

    public Joystick? Joystick => joystick;

    protected override void Awake()
    {
        instance = this;
        if (fadeImage != null)
        {
            var image = fadeImage;
            image.GameObject.SetActive(true);
            image.Color = Color.Black;
            World.Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, fadeDuration, image)
                .SetEase(Ease.Linear)
                .OnComplete(() => image.GameObject.SetActive(false));
        }
    }

    protected override void Start()
    {
        if (settingButton != null) settingButton.Click += OnSettingButtonClicked;
        if (joystick?.Background != null) joystickAnchorPosition = joystick.Background.AnchoredPosition;
    }

    protected override void OnDestroy()
    {
        if (settingButton != null) settingButton.Click -= OnSettingButtonClicked;
        if (instance == this) instance = null;
    }

    /// <summary>Brings the joystick back, fully visible, at the place it had when the scene opened.</summary>
    public void ShowJoystickAtStartPosition()
    {
        if (joystick == null) return;
        var group = joystick.GameObject.GetComponent<CanvasGroup>();
        if (group != null)
        {
            World.Tweens.KillTweensOf(group);
            // --- tutorial ---
            // It comes back faded in, not popping up.
            group.Alpha = 0f;
            // --- end ---
            World.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, joystickFadeDuration, group);
        }
        if (joystick.Background != null) joystick.Background.AnchoredPosition = joystickAnchorPosition;
        joystick.GameObject.SetActive(true);
    }

    public void OnSettingButtonClicked() => settingPopup?.Show();

    /// <summary>Reloads the gameplay scene for the next level; only the first call does anything.</summary>
    public void Reset()
    {
        Log.Debug("Resest");
        if (sceneLoading) return;
        sceneLoading = true;
        World.Tweens.KillAll();
        Loader.Instance.LoadSceneAsyn(gameplaySceneName);
    }

    /// <summary>Debug: forgets the whole saved profile and starts the game from its first scene.</summary>
    public void ClearDataAndReset()
    {
        World.Store.DeleteAll();
        World.Store.Flush();
        // The live profile would write the old record back at its next save; start it fresh too.
        if (Profile.HasInstance) Profile.Instance.Load();
        World.Scenes.LoadScene(firstSceneName);
    }
}
