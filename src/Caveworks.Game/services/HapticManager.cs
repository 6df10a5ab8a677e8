namespace Caveworks.Game;

/// <summary>
/// Short haptic patterns for game events, switched on or off by the vibration setting. On the desktop the
/// backend is a <see cref="RecordingHaptics"/>; a phone build sets its own <see cref="Backend"/>.
/// </summary>
public sealed class HapticManager : VellSingleton<HapticManager>
{
    private IHapticsBackend backend = new RecordingHaptics();

    public IHapticsBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? throw new ArgumentNullException(nameof(value));
            if (Exists) UpdateSetting();
        }
    }

    protected override void Awake()
    {
        if (!RegisterInstance()) return;
        // Set at once too, so an event before the first frame already obeys the setting.
        UpdateSetting();
    }

    protected override void Start() => UpdateSetting();

    protected override void OnEnable() => SettingPopup.OnChanged += UpdateSetting;

    protected override void OnDisable() => SettingPopup.OnChanged -= UpdateSetting;

    /// <summary>Turns the backend on or off from the vibration setting; call it whenever the setting changes.</summary>
    public void UpdateSetting() => backend.Enabled = Profile.Instance.UserData.VibrateOn;

    /// <summary>The player handed an item over.</summary>
    public void HapticSpent() => backend.Play(HapticPattern.LightImpact);

    /// <summary>The player's stack received an item.</summary>
    public void HapticReceive() => backend.Play(HapticPattern.LightImpact);

    /// <summary>A fly-in coin reached the coin bar.</summary>
    public void HapticCollectCoin() => backend.Play(HapticPattern.LightImpact);

    /// <summary>An axe struck a tree.</summary>
    public void HitTree() => backend.Play(HapticPattern.RigidImpact);

    /// <summary>A spear was thrown at a dinosaur.</summary>
    public void ThrowSpear() => backend.Play(HapticPattern.RigidImpact);

    /// <summary>A factory build slot levelled up short of its top level.</summary>
    public void UpgradeFactorySuccess() => backend.Play(HapticPattern.Success);
}
