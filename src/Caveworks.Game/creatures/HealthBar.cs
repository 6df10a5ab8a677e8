using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A two-layer bar over a unit: the fill drops at once on a hit, the trailing layer follows at three full bars
/// per second. Once the trailing layer is empty the bar goes away for good. This object is the anchor in the
/// world; a <see cref="group"/> on a canvas is kept over the anchor's screen point after the camera has moved.
/// </summary>
public sealed class HealthBar : Behaviour
{
    /// <summary>Trailing layer speed in full bars per second.</summary>
    public const float EffectSpeed = 3f;

    /// <summary>The visible bar.</summary>
    public GameObject? group;

    public bool hideWhenFullHealth;

    /// <summary>Shows current health at once.</summary>
    public Image? fillImage;

    /// <summary>Trails behind <see cref="fillImage"/>.</summary>
    public Image? effectImage;

    public HealthComponent? healthComponent;

    /// <summary>Where the trailing layer is heading.</summary>
    public float effectRate = 1f;

    /// <summary>Camera to project with; the main camera when empty.</summary>
    public Camera? viewCamera;

    /// <summary>Pixels from the anchor's screen point to the bar's pivot (+Y up).</summary>
    public Vector2 screenOffset;

    private HealthComponent? watched;
    private bool shown;
    private bool finished;

    /// <summary>True once the trailing layer emptied; the bar never comes back after that.</summary>
    public bool IsFinished => finished;

    public bool IsShown => shown && !finished;

    protected override void Awake()
    {
        shown = !hideWhenFullHealth;
        group?.SetActive(shown);
        watched = healthComponent;
        if (watched != null) watched.OnTakeDamage += HandleDamage;
    }

    protected override void OnEnable()
    {
        if (finished) return;
        group?.SetActive(shown);
        HealthBarLayout.For(World).Add(this);
    }

    protected override void OnDisable()
    {
        HealthBarLayout.For(World).Remove(this);
        // A group on a canvas lives outside this object; hide it with us.
        if (group != null && !group.IsDestroyed && !group.Transform.IsChildOf(Transform)) group.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (watched != null) watched.OnTakeDamage -= HandleDamage;
        watched = null;
    }

    private void HandleDamage(HealthComponent health)
    {
        if (finished) return;
        shown = true;
        group?.SetActive(true);
        float f = health.HealthMax > 0 ? (float)health.Health / health.HealthMax : 0f;
        if (fillImage != null) fillImage.FillAmount = f;
        effectRate = f;
    }

    protected override void Update()
    {
        if (!shown || finished || effectImage == null) return;
        float fill = Mathx.MoveTowards(effectImage.FillAmount, effectRate, EffectSpeed * Time.DeltaTime);
        effectImage.FillAmount = fill;
        if (fill > 0f) return;
        finished = true;
        GameObject.SetActive(false);
    }

    /// <summary>Puts a canvas group over the anchor's screen point; called after the camera has moved.</summary>
    internal void Follow()
    {
        if (!shown || finished || group == null || group.Transform is not RectTransform rect) return;
        var cam = viewCamera != null && viewCamera.Exists ? viewCamera : World.Rendering.MainCamera;
        if (cam == null) return;
        var screen = cam.ScreenSize;
        var p = cam.WorldToScreenPoint(Transform.Position, screen);
        // Behind the camera the projection is meaningless: park the bar off screen.
        if (p.Z <= 0f) rect.SetScreenPosition(new Vector2(-100000f, -100000f));
        else rect.SetScreenPosition(new Vector2(p.X, p.Y) + screenOffset);
    }
}
