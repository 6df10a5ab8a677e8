using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Music, sound and vibration toggles. The toggles mirror the saved flags from creation on; every flip
/// changes the flag in the player's record and raises <see cref="OnChanged"/>. The sound flag also sets the
/// world's master volume, so no sound at all reaches the device while it is off. On the desktop a Quit
/// button ends the game (see <see cref="QuitOption"/>).
/// </summary>
public sealed class SettingPopup : Popup
{
    public OnOffButton? musicButton;
    public OnOffButton? soundButton;
    public OnOffButton? vibrateButton;
    public Button? closeButton;
    /// <summary>Only where the game may quit itself (a desktop window).</summary>
    public Button? quitButton;
    /// <summary>Optional art for the toggles' visuals.</summary>
    public UiSprite? onSprite;
    public UiSprite? offSprite;

    /// <summary>Raised after a toggle changed a setting (sound and haptics re-read the flags).</summary>
    public static event Action? OnChanged
    {
        add => World.CurrentState<ClassEvents>().onChanged += value;
        remove => World.CurrentState<ClassEvents>().onChanged -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action? onChanged;
    }

    public override void Init()
    {
        var data = Profile.Instance.UserData;
        musicButton?.SetState(data.MusicOn);
        soundButton?.SetState(data.SoundOn);
        vibrateButton?.SetState(data.VibrateOn);
        if (musicButton != null) musicButton.onClick += OnMusicButtonClick;
        if (soundButton != null) soundButton.onClick += OnSoundButtonClick;
        if (vibrateButton != null) vibrateButton.onClick += OnVibrateButtonClick;
        if (closeButton != null) closeButton.Click += OnCloseButtonClick;
        if (quitButton != null) quitButton.Click += OnQuitButtonClick;
        ApplySound(World, data.SoundOn);
    }

    public override bool ClosesWithEscape => true;

    public void OnMusicButtonClick()
    {
        var data = Profile.Instance.UserData;
        data.MusicOn = !data.MusicOn;
        Changed();
    }

    public void OnSoundButtonClick()
    {
        var data = Profile.Instance.UserData;
        data.SoundOn = !data.SoundOn;
        Changed();
    }

    public void OnVibrateButtonClick()
    {
        var data = Profile.Instance.UserData;
        data.VibrateOn = !data.VibrateOn;
        Changed();
    }

    public void OnCloseButtonClick() => Hide();

    /// <summary>Ends the game; the profile writes its record as everything shuts down.</summary>
    public void OnQuitButtonClick()
    {
        Log.Info("Quit from the settings");
        World.Quit();
    }

    /// <summary>Silences (or restores) everything the world plays.</summary>
    public static void ApplySound(World world, bool soundOn) => world.Audio.MasterVolume = soundOn ? 1f : 0f;

    private void Changed()
    {
        ApplySound(World, Profile.Instance.UserData.SoundOn);
        // Saved now rather than at the next unrelated save: a phone may kill the game before that.
        Profile.Instance.RequestSave();
        World.State<ClassEvents>().onChanged?.Invoke();
    }
}
