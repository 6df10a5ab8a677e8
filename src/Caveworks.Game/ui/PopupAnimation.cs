using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The one-way popup animation: showing switches the group on and springs the content up from nothing;
/// hiding switches it off at once.
/// </summary>
public sealed class PopupAnimation : Behaviour
{
    /// <summary>Play on real time, so the popup still opens while the game clock is frozen.</summary>
    public bool ignoreTimeScale;
    public Ease ease = Ease.OutBounce;
    public float showDuration = 0.6f;
    /// <summary>What is scaled; a RectTransform scales about its pivot.</summary>
    public Transform? content;
    /// <summary>What is switched on and off.</summary>
    public GameObject? group;

    /// <summary>Shows the group and restarts the scale-up from 0; <paramref name="complete"/> runs when it ends.</summary>
    public void DoShowAnimation(Action? complete)
    {
        var target = Content;
        Group.SetActive(true);
        target.KillTweens();
        target.LocalScale = Vector3.Zero;
        var tween = target.ScaleTo(1f, showDuration).SetEase(ease).SetUpdate(ignoreTimeScale);
        if (complete != null) tween.OnComplete(complete);
    }

    /// <summary>Stops the scale-up, hides the group and runs <paramref name="complete"/>, all in this call.</summary>
    public void DoHideAnimation(Action? complete)
    {
        Content.KillTweens();
        Group.SetActive(false);
        complete?.Invoke();
    }

    private Transform Content => content ?? throw new InvalidOperationException($"PopupAnimation on '{Name}' has no content to scale.");

    private GameObject Group => group ?? throw new InvalidOperationException($"PopupAnimation on '{Name}' has no group to show.");
}
