namespace Caveworks.Game;

/// <summary>Where haptic patterns go: a phone's vibration motor, or a recorder on the desktop.</summary>
public interface IHapticsBackend
{
    /// <summary>While false the backend plays nothing.</summary>
    bool Enabled { get; set; }

    void Play(HapticPattern pattern);
}
