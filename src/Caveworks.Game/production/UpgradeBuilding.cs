using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The upgrade shop. While the player stands in its zone a ring fills; when it is full the shop opens once per
/// visit, and the player has to step out and back in to open it again. Leaving closes the upgrade popup and
/// empties the ring.
/// </summary>
public sealed class UpgradeBuilding : Behaviour
{
    /// <summary>The presence zone among the children.</summary>
    public InteractPlayer? interactPlayer;

    /// <summary>A radial fill image on a canvas, if the ring is drawn on screen.</summary>
    public Image? fillImage;

    /// <summary>A ring on the ground, if the ring is drawn in the world.</summary>
    public GroundDecal? fillRing;

    /// <summary>Seconds of standing that fill the ring.</summary>
    public float fillDuration = 1f;

    public bool playerInSide;

    /// <summary>Raised when the ring is full, after the upgrade popup was shown.</summary>
    public event Action? OnFilled;

    /// <summary>Raised when the player steps out: the shop closes.</summary>
    public event Action? OnPlayerLeft;

    private float fill;
    private bool playerPresent;
    private Action? detected, lost;

    /// <summary>How full the ring is, 0 to 1.</summary>
    public float Fill => fill;

    // The screen of the scene holds the popup this shop opens.
    private static UpgradePopup? UpgradePopup => GameplayUI.Instance?.upgradePopup;

    protected override void Awake()
    {
        interactPlayer ??= GetComponentInChildren<InteractPlayer>(true)
            ?? throw new InvalidOperationException($"UpgradeBuilding on '{Name}' needs an InteractPlayer among its children.");
        detected = HandleDetected;
        lost = HandleLost;
        interactPlayer.OnDetected += detected;
        interactPlayer.OnLostDetected += lost;
        SetFill(0f);
    }

    protected override void OnDestroy()
    {
        if (interactPlayer == null) return;
        interactPlayer.OnDetected -= detected;
        interactPlayer.OnLostDetected -= lost;
    }

    protected override void Update()
    {
        if (!playerInSide) return;
        float duration = fillDuration > 0f ? fillDuration : 1e-4f;
        SetFill(Mathx.MoveTowards(fill, 1f, Time.DeltaTime / duration));
        if (fill < 1f) return;
        var popup = UpgradePopup;
        if (popup != null && popup.IsShowing) return;
        playerInSide = false;
        popup?.Show();
        OnFilled?.Invoke();
    }

    // The zone may see AI workers too; only the player's coming and going counts.
    private void HandleDetected()
    {
        if (playerPresent || !PlayerInZone()) return;
        playerPresent = true;
        playerInSide = true;
    }

    private void HandleLost()
    {
        if (!playerPresent || PlayerInZone()) return;
        playerPresent = false;
        playerInSide = false;
        var popup = UpgradePopup;
        if (popup != null && popup.IsShowing) popup.Hide();
        SetFill(0f);
        OnPlayerLeft?.Invoke();
    }

    private bool PlayerInZone()
    {
        var sensor = interactPlayer!.sensor;
        if (sensor == null) return false;
        var detectedObjects = sensor.Detected;
        for (int i = 0; i < detectedObjects.Count; i++)
            if (detectedObjects[i].GetComponent<Player>() != null) return true;
        return false;
    }

    private void SetFill(float value)
    {
        fill = value;
        if (fillImage != null) fillImage.FillAmount = value;
        if (fillRing != null) fillRing.Fill = value;
    }
}
