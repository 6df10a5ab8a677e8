using System.Collections;
using System.Globalization;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The quest bar at the top of the screen: the current tutorial step's icon, text and progress. A new quest flies
/// the camera to its place and back while the caveman waits; a finished one turns the bar into a reward button,
/// first (once a worker has been hired) a doubled reward for a video for a few seconds, then the plain claim.
/// </summary>
public sealed class UIQuest : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref UIQuest? instance => ref World.RegisteredInCurrent<UIQuest>();

    public static UIQuest? Instance => World.CurrentRegistered<UIQuest>() is { Exists: true } live ? live : null;

    /// <summary>True while the camera is away at a quest's place; the caveman does not walk meanwhile.</summary>
    public static bool CameraViewing
    {
        get => World.CurrentState<ClassState>().cameraViewing;
        set => World.CurrentState<ClassState>().cameraViewing = value;
    }

    // Per-world home of the class-wide flag.
    private sealed class ClassState { public bool cameraViewing; }

    public Transform? questContent;
    public Image? questImage;
    public Image? progessImage;
    public Text? progressText;
    public Text? descriptionText;
    public Button? viewButton;
    public Button? claimButton;
    public Button? claimX2Button;
    public Image? x2Outline;
    public Image? rewardBgImage;
    public GameObject? hand;
    /// <summary>The camera that follows the player; the quest camera copies its offset and rotation.</summary>
    public Transform? playerCamera;

    public StepTutorial? currentStep;

    public float showDuration = 0.5f;
    public float cameraHold = 1f;
    /// <summary>Seconds the doubled reward is offered before the plain claim replaces it.</summary>
    public float x2OfferSeconds = 10f;
    /// <summary>Seconds between attention pulses of a running quest.</summary>
    public float shakeInterval = 5f;
    /// <summary>Steps numbered below this show the pointing hand on their claim.</summary>
    public int handBelowStep = 5;

    private RoutineHandle shakeQuestRoutine, rewardRoutine;
    private Action? pulseClaim, pulseX2, claimedX1, claimedX2, videoRewarded, noneComplete;
    // Kept, so the attention pulse every few seconds makes no new wait objects.
    private readonly WaitForSeconds shakeWait = new(5f);
    private readonly WaitForTween shakeTween = new(default);

    /// <summary>The text the progress shows for <paramref name="amount"/> of <paramref name="total"/>.</summary>
    public static string ProgressLabel(int amount, int total) =>
        amount.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The x2 holder: what is shown and hidden for the doubled claim.</summary>
    public Transform? X2Holder => claimX2Button?.Transform.Parent;

    /// <summary>True while a claim button (plain or doubled) is up for the current quest.</summary>
    public bool ClaimShowing =>
        claimButton != null && claimButton.GameObject.ActiveInHierarchy
        || X2Holder is { } holder && holder.GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        instance = this;
        if (viewButton != null) viewButton.Click += OnViewButtonClicked;
        if (claimButton != null) claimButton.Click += OnClaimButtonClicked;
        if (claimX2Button != null) claimX2Button.Click += OnClaimX2ButtonClicked;
        if (questContent != null) questContent.LocalScale = Vector3.Zero;
        X2Holder?.GameObject.SetActive(false);
        claimButton?.GameObject.SetActive(false);
        hand?.SetActive(false);
        rewardBgImage?.GameObject.SetActive(false);
        claimedX1 = () => RewardCollected();
        claimedX2 = () => RewardCollected();
        videoRewarded = OnVideoRewarded;
        noneComplete = static () => { };
    }

    protected override void OnDestroy()
    {
        if (viewButton != null) viewButton.Click -= OnViewButtonClicked;
        if (claimButton != null) claimButton.Click -= OnClaimButtonClicked;
        if (claimX2Button != null) claimX2Button.Click -= OnClaimX2ButtonClicked;
        if (instance == this) instance = null;
    }

    protected override void OnDisable()
    {
        // The routines stop with the bar; a flight cut short must not leave the camera away or the caveman waiting.
        if (CameraViewing) EndView();
    }

    private bool wonHidden;

    protected override void Update()
    {
        // The win hides the whole bar.
        if (wonHidden || Gameplay.Instance is not { } gameplay || gameplay.CurrentState != GameStateKey.Win) return;
        wonHidden = true;
        HideAll();
    }

    /// <summary>Hides the whole bar (the level is won).</summary>
    public void HideAll()
    {
        StopRoutine(shakeQuestRoutine);
        StopRoutine(rewardRoutine);
        questContent?.KillTweens();
        if (questContent != null) questContent.LocalScale = Vector3.Zero;
        claimButton?.GameObject.SetActive(false);
        X2Holder?.GameObject.SetActive(false);
        hand?.SetActive(false);
        rewardBgImage?.GameObject.SetActive(false);
    }

    public void UpdateProgress()
    {
        var step = currentStep;
        if (step == null) return;
        int amount = step.ProgreessAmount, total = step.ProgressTotal;
        if (progressText != null)
        {
            // Written in place: a count changing mid-level makes no new string.
            Span<char> label = stackalloc char[32];
            amount.TryFormat(label, out int n, default, CultureInfo.InvariantCulture);
            " / ".AsSpan().CopyTo(label[n..]);
            n += 3;
            total.TryFormat(label[n..], out int m, default, CultureInfo.InvariantCulture);
            progressText.SetChars(label[..(n + m)]);
        }
        if (progessImage != null) progessImage.FillAmount = total > 0 ? Math.Clamp((float)amount / total, 0f, 1f) : 0f;
    }

    /// <summary>A glyph of the UI font is about this wide for its size, on the average of a quest's words.</summary>
    public const float GlyphAdvance = 0.6f;

    /// <summary>Words are never drawn smaller than this fraction of the panel's size.</summary>
    public const float SmallestFontFraction = 0.65f;

    private float? descriptionFontSize;

    /// <summary>
    /// The size at which <paramref name="words"/> fit a line <paramref name="width"/> wide: <paramref name="size"/>
    /// for short words, smaller for long ones (so a long quest does not run under the eye button), never below
    /// <see cref="SmallestFontFraction"/> of it.
    /// </summary>
    public static float FittingFontSize(string words, float width, float size)
    {
        if (string.IsNullOrEmpty(words) || width <= 0f) return size;
        float fit = width / (words.Length * GlyphAdvance);
        return Math.Clamp(fit, size * SmallestFontFraction, size);
    }

    /// <summary>Shows <paramref name="step"/> as the quest and flies the camera to its place; <paramref name="complete"/> runs when the flight ends.</summary>
    public void ShowQuest(StepTutorial step, Action? complete)
    {
        currentStep = step;
        if (step.IsCompleted && step.Type != StepTutorialType.step_level_finish)
        {
            ShowClaimButton();
            return;
        }
        claimButton?.GameObject.SetActive(false);
        if (questImage != null && step.Icon != null) IconLibrary.Show(questImage, step.Icon);
        if (descriptionText != null)
        {
            descriptionFontSize ??= descriptionText.FontSize;
            descriptionText.Content = step.Description;
            descriptionText.FontSize = FittingFontSize(step.Description, descriptionText.RectTransform.Rect.Width, descriptionFontSize.Value);
        }
        UpdateProgress();
        StartRoutine(IE_ViewQuest(complete, false));
        StopRoutine(shakeQuestRoutine);
        shakeQuestRoutine = StartRoutine(IE_ShakeQuest());
    }

    /// <summary>Turns the bar into the reward claim of <paramref name="step"/>; the level's standing goal has none.</summary>
    public void CompleteQuest(StepTutorial step)
    {
        currentStep = step;
        if (!shakeQuestRoutine.IsNone)
        {
            StopRoutine(shakeQuestRoutine);
            shakeQuestRoutine = RoutineHandle.None;
            questContent?.KillTweens();
        }
        if (step.Type == StepTutorialType.step_level_finish)
        {
            if (questContent != null) questContent.LocalScale = Vector3.Zero;
            return;
        }
        StopRoutine(rewardRoutine);
        rewardRoutine = StartRoutine(IE_ShowRewardButton());
    }

    public void OnViewButtonClicked()
    {
        if (CameraViewing || currentStep == null) return;
        StartRoutine(IE_ViewQuest(noneComplete, true));
    }

    private IEnumerator IE_ViewQuest(Action? completeMove, bool showed)
    {
        var step = currentStep;
        if (step == null) yield break;
        var worker = Player.Instance?.Worker;
        if (!showed)
        {
            if (questContent != null)
            {
                questContent.KillTweens();
                questContent.LocalScale = Vector3.Zero;
                yield return questContent.ScaleTo(1f, showDuration).SetEase(Ease.InOutSine).WaitForCompletion();
            }
            worker?.ChangeState(WorkerStateKey.WaitingTutorial);
        }
        PlaceQuestCamera(step);
        yield return new WaitForSeconds(cameraHold);
        if (!showed)
        {
            var point = step.ViewPoint;
            if (point != null && point.Exists && !point.GameObject.ActiveSelf)
            {
                point.GameObject.SetActive(true);
                point.LocalScale = Vector3.Zero;
                point.ScaleTo(1f, showDuration);
            }
            yield return step.IE_ResearchQuestPoint();
        }
        yield return new WaitForSeconds(cameraHold);
        EndView();
        yield return new WaitForSeconds(cameraHold);
        completeMove?.Invoke();
        if (worker != null && worker.Exists && worker.CurrentState == WorkerStateKey.WaitingTutorial) worker.ChangeState(WorkerStateKey.Idle);
    }

    // The quest camera stands off the quest's place as the player camera stands off the player, looking the same way.
    private void PlaceQuestCamera(StepTutorial step)
    {
        CameraViewing = true;
        var camera = BaseManager.Instance?.TutorailCamera;
        var point = step.ViewPoint;
        var player = Player.Instance;
        if (camera == null || point == null || playerCamera == null || player == null) return;
        var from = playerCamera.Position;
        var offset = from - player.Transform.Position;
        var p = point.Position;
        camera.Transform.SetPositionAndRotation(new Vector3(p.X + offset.X, from.Y, p.Z + offset.Z), playerCamera.Rotation);
        camera.GameObject.SetActive(true);
    }

    private void EndView()
    {
        CameraViewing = false;
        var camera = BaseManager.Instance?.TutorailCamera;
        if (camera != null && camera.Exists) camera.GameObject.SetActive(false);
    }

    private IEnumerator IE_ShakeQuest()
    {
        while (true)
        {
            yield return shakeWait.Reset(shakeInterval);
            if (questContent == null) continue;
            yield return shakeTween.Reset(questContent.ScaleTo(1.1f, 0.5f).SetLoops(6, LoopType.Yoyo));
        }
    }

    private IEnumerator IE_ShowRewardButton()
    {
        yield return new WaitForSeconds(0.5f);
        if (!Data.IsTutorial_BuyAWorkerComplete)
        {
            ShowClaimButton();
            yield break;
        }
        var holder = X2Holder;
        if (holder != null)
        {
            holder.KillTweens();
            if (questContent != null) questContent.LocalScale = Vector3.Zero;
            holder.LocalScale = Vector3.Zero;
            holder.GameObject.SetActive(true);
            holder.ScaleTo(1f, showDuration).OnComplete(pulseX2 ??= () => Pulse(X2Holder));
        }
        yield return IE_X2ProgressFillOut();
        holder?.GameObject.SetActive(false);
        if (currentStep != null && !currentStep.IsRewardCollected) ShowClaimButton();
    }

    private IEnumerator IE_X2ProgressFillOut()
    {
        float rest = x2OfferSeconds;
        if (x2Outline != null) x2Outline.FillAmount = 1f;
        while (rest > 0f)
        {
            yield return null;
            rest = Math.Clamp(rest - Time.DeltaTime, 0f, x2OfferSeconds);
            if (x2Outline != null) x2Outline.FillAmount = x2OfferSeconds > 0f ? rest / x2OfferSeconds : 0f;
        }
    }

    public void ShowClaimButton()
    {
        var step = currentStep;
        hand?.SetActive(step != null && step.stepIndex < handBelowStep);
        if (rewardBgImage != null)
        {
            var bg = rewardBgImage;
            World.Tweens.KillTweensOf(bg);
            if (step != null && step.Type == StepTutorialType.step_get10woods)
            {
                bg.GameObject.SetActive(true);
                bg.Color = bg.Color.WithAlpha(0f);
                World.Tweens.To(() => bg.Color.A, a => bg.Color = bg.Color.WithAlpha(a), 0.5f, showDuration, bg).SetEase(Ease.InOutSine);
            }
            else bg.GameObject.SetActive(false);
        }
        if (claimButton == null) return;
        var t = claimButton.Transform;
        t.KillTweens();
        if (questContent != null) questContent.LocalScale = Vector3.Zero;
        t.LocalScale = Vector3.Zero;
        claimButton.GameObject.SetActive(true);
        t.ScaleTo(1f, showDuration).OnComplete(pulseClaim ??= () => Pulse(claimButton?.Transform));
    }

    private static void Pulse(Transform? t)
    {
        if (t == null || !t.Exists) return;
        t.ScaleTo(1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnClaimButtonClicked()
    {
        var step = currentStep;
        if (step == null || step.IsRewardCollected || claimButton == null || !claimButton.GameObject.ActiveSelf) return;
        rewardBgImage?.GameObject.SetActive(false);
        claimButton.Transform.KillTweens();
        claimButton.GameObject.SetActive(false);
        hand?.SetActive(false);
        StopRoutine(rewardRoutine);
        step.ClaimRewarded(claimedX1, false);
    }

    public void OnClaimX2ButtonClicked()
    {
        var step = currentStep;
        if (step == null || step.IsRewardCollected) return;
        Ads.Instance.ShowVideoReward(videoRewarded);
    }

    private void OnVideoRewarded()
    {
        var step = currentStep;
        if (step == null || step.IsRewardCollected || !Exists) return;
        var holder = X2Holder;
        holder?.KillTweens();
        holder?.GameObject.SetActive(false);
        StopRoutine(rewardRoutine);
        step.ClaimRewarded(claimedX2, true);
    }

    private void RewardCollected()
    {
        if (currentStep != null) currentStep.IsRewardCollected = true;
    }

    private static UserData Data => Profile.Instance.UserData;
}
