using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The fly-time gauge: grows in as a ride on the flying dinosaur begins, shows the share of the flight still left
/// every frame, and shrinks away when the ride ends.
/// </summary>
public sealed class UIDinoflyTimeProgress : Behaviour
{
    /// <summary>Scaled in and out; hidden (scale 0) between rides.</summary>
    public Transform? content;

    /// <summary>Filled with the share of the flight left.</summary>
    public Image? fillImage;

    public float showDuration = 0.3f;

    /// <summary>Keeps world cards clear of the gauge while it is shown; off between rides.</summary>
    public Behaviour? keepOut;

    private Action? entered, exited;
    private Action<float>? updated;

    protected override void Awake()
    {
        if (content != null) content.LocalScale = Vector3.Zero;
        if (keepOut != null) keepOut.Enabled = false;
        entered = OnFlyEnter;
        exited = OnFlyExit;
        updated = OnFlyUpdate;
    }

    protected override void OnEnable()
    {
        FlyDinoFlying.OnEnterEvent += entered;
        FlyDinoFlying.OnExitEvent += exited;
        FlyDinoFlying.OnUpdateEvent += updated;
    }

    protected override void OnDisable()
    {
        FlyDinoFlying.OnEnterEvent -= entered;
        FlyDinoFlying.OnExitEvent -= exited;
        FlyDinoFlying.OnUpdateEvent -= updated;
    }

    public void OnFlyEnter()
    {
        if (keepOut != null) keepOut.Enabled = true;
        if (content != null)
        {
            content.KillTweens();
            content.ScaleTo(Vector3.One, showDuration).SetEase(Ease.OutBounce);
        }
        if (fillImage != null) fillImage.FillAmount = 1f;
    }

    public void OnFlyUpdate(float time)
    {
        float duration = GameSetting.Instance.FlyDuration;
        if (fillImage != null) fillImage.FillAmount = Mathx.Clamp01((duration - time) / duration);
    }

    public void OnFlyExit()
    {
        if (keepOut != null) keepOut.Enabled = false;
        if (content == null) return;
        content.KillTweens();
        content.ScaleTo(Vector3.Zero, showDuration).SetEase(Ease.InBounce);
    }
}
