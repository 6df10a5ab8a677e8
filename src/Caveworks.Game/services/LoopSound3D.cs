using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Keeps a looping ambient sound (a machine, a fire) audible around the player: the source stays where the
/// sound would be if the listener stood at the player. Muted while sound is off.
/// </summary>
public sealed class LoopSound3D : Behaviour
{
    public AudioSource? source;
    public Vector3 startPosition;
    public Vector3 lastPlayerPosition;
    private bool placed;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void OnEnable() => SettingPopup.OnChanged += UpdateSetting;

    protected override void OnDisable() => SettingPopup.OnChanged -= UpdateSetting;

    protected override void Start()
    {
        startPosition = Transform.Position;
        // Detached so the parent's motion no longer moves it; it is placed from the player from now on.
        Transform.SetParent(null, true);
        UpdateSetting();
    }

    protected override void Update()
    {
        if (!Profile.Instance.UserData.SoundOn) return;
        var player = SoundPlacement.Player(World);
        if (player == null) return;
        var playerPosition = player.Position;
        // Placed once even when the player starts at the origin, then again only when the player moves.
        if (placed && playerPosition == lastPlayerPosition) return;
        var listener = SoundPlacement.Listener(World);
        if (listener == null) return;
        Transform.Position = startPosition - playerPosition + listener.Position;
        lastPlayerPosition = playerPosition;
        placed = true;
    }

    /// <summary>Mutes or unmutes the source from the sound setting; call it whenever the setting changes.</summary>
    public void UpdateSetting()
    {
        if (source != null) source.Mute = !Profile.Instance.UserData.SoundOn;
    }
}
