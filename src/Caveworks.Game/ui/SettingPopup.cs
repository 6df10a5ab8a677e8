using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Music, sound and vibration toggles. The toggles mirror the saved flags from creation on; every flip
/// changes the flag in the player's record and raises <see cref="OnChanged"/>.
/// </summary>
public sealed class SettingPopup : Popup
{
    public OnOffButton? musicButton;
    public OnOffButton? soundButton;
    public OnOffButton? vibrateButton;
    public Button? closeButton;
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
    }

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

    private void Changed()
    {
        // Saved now rather than at the next unrelated save: a phone may kill the game before that.
        Profile.Instance.RequestSave();
        World.State<ClassEvents>().onChanged?.Invoke();
    }
}
