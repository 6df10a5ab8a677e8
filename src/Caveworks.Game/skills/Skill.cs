using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A skill button on the gameplay screen. Free once (<see cref="SkillState.Ready"/>); after use it offers a rewarded
/// video that blinks in for <see cref="adsDuration"/> and out for <see cref="hideDuration"/>, and it turns free again
/// by itself once <see cref="resetDuration"/> has run in those two states. Every state entry is saved.
/// </summary>
public sealed class Skill : Behaviour
{
    public float adsDuration = 15f;
    public float hideDuration = 30f;
    public float resetDuration = 300f;

    /// <summary>The draining ring of the video offer; its parent is the loading group.</summary>
    public Image? fillProgessImage;
    /// <summary>The visible body, scaled to 0 to hide the button.</summary>
    public Transform? content;
    public Button? useButton;
    /// <summary>The video-offer look.</summary>
    public GameObject? adsGroup;
    /// <summary>The free-use look.</summary>
    public GameObject? readyGroup;

    public float hideTime;
    /// <summary>Time left until the free re-arm; not saved, so a restored button re-arms on its first frame.</summary>
    public float resetTime;
    public float adsTime;
    public SkillState state;
    public ISkill? iSkill;

    private Action? clicked, skillDone, rewarded;

    public Transform? loadingGroup => fillProgessImage?.Transform.Parent;

    protected override void Awake()
    {
        iSkill ??= GetComponent<ISkill>()
            ?? throw new InvalidOperationException($"Skill on '{Name}' needs an ISkill on the same object.");
        skillDone = () => ChangeState(SkillState.Ads);
        rewarded = () => ChangeState(SkillState.Ready);
        ForceState(Restored(iSkill.LoadState()));
        if (useButton != null) useButton.Click += clicked = OnUseButtonClicked;
    }

    protected override void OnDestroy()
    {
        if (useButton != null && clicked != null) useButton.Click -= clicked;
    }

    // A running skill is saved as the video offer; a record that holds "running" anyway (edited by hand) must not
    // leave the button waiting for a completion that will never come.
    private static SkillState Restored(int saved) => (SkillState)saved switch
    {
        SkillState.Ads or SkillState.Using => SkillState.Ads,
        SkillState.Hide => SkillState.Hide,
        _ => SkillState.Ready,
    };

    /// <summary>Enters <paramref name="_state"/> whatever the current state is.</summary>
    public void ForceState(SkillState _state)
    {
        state = _state;
        switch (_state)
        {
            case SkillState.Ready:
                SetContentScale(1f);
                loadingGroup?.GameObject.SetActive(false);
                adsGroup?.SetActive(false);
                readyGroup?.SetActive(true);
                break;
            case SkillState.Ads:
                SetContentScale(1f);
                adsTime = adsDuration;
                if (fillProgessImage != null) fillProgessImage.FillAmount = 1f;
                loadingGroup?.GameObject.SetActive(true);
                adsGroup?.SetActive(true);
                readyGroup?.SetActive(false);
                break;
            case SkillState.Hide:
                SetContentScale(0f);
                hideTime = hideDuration;
                break;
            case SkillState.Using:
                SetContentScale(0f);
                break;
        }
        iSkill?.SaveState((int)(_state == SkillState.Using ? SkillState.Ads : _state));
        Profile.Instance.RequestSave();
    }

    /// <summary>Enters <paramref name="_state"/> unless it is current; entering the video offer this way reports it.</summary>
    public void ChangeState(SkillState _state)
    {
        if (_state == state) return;
        ForceState(_state);
        if (_state != SkillState.Ads) return;
        if (iSkill is MeoteorSkill) Analytic.Instance.VideoRewardSkillMeoteorShow();
        else Analytic.Instance.VideoRewardSkillFlyDinoShowk();
    }

    public void OnUseButtonClicked()
    {
        switch (state)
        {
            case SkillState.Ready:
                resetTime = resetDuration;
                // Hidden before the skill starts, so a skill that is over at once still finds the button in use.
                ChangeState(SkillState.Using);
                iSkill!.Active(skillDone!);
                break;
            case SkillState.Ads:
                Ads.Instance.ShowVideoReward(rewarded);
                if (iSkill is MeoteorSkill) Analytic.Instance.VideoRewardSkillMeoteorClick();
                else Analytic.Instance.VideoRewardSkillFlyDinoClick();
                break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case SkillState.Hide:
                hideTime -= dt;
                if (hideTime <= 0f) ChangeState(SkillState.Ads);
                break;
            case SkillState.Ads:
                adsTime -= dt;
                if (adsTime <= 0f)
                {
                    ChangeState(SkillState.Hide);
                    adsTime = 0f;
                }
                if (fillProgessImage != null) fillProgessImage.FillAmount = adsDuration > 0f ? adsTime / adsDuration : 0f;
                break;
        }
        if (state is SkillState.Ads or SkillState.Hide)
        {
            resetTime -= dt;
            if (resetTime <= 0f) ChangeState(SkillState.Ready);
        }
    }

    private void SetContentScale(float s)
    {
        if (content != null) content.LocalScale = new Vector3(s);
    }
}
