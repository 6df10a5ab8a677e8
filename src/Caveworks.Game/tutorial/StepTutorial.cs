using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One quest of the tutorial: it starts, shows its goal and progress on the quest bar, watches the game for what
/// advances it and completes; the runner (<see cref="Tutorial"/>) then waits for the reward to be claimed. Each
/// kind of step binds <see cref="IsCompleted"/> to a saved flag, so a quest done once never comes back.
/// </summary>
public abstract class StepTutorial : Behaviour
{
    /// <summary>Coins in a plain reward, each worth <see cref="RewardCoinValue"/>; a doubled reward flies twice as many.</summary>
    public const int RewardCoins = 10;
    public const int RewardCoinValue = 10;

    /// <summary>The step's number for analytics (two digits) and the quest bar.</summary>
    public int stepIndex = 1;
    /// <summary>How long the step waits before it may start, once it is the current one.</summary>
    public float waitingStartDuration;
    /// <summary>Time spent waiting so far.</summary>
    public float liveTime;
    /// <summary>The player has claimed the reward; not saved.</summary>
    public bool IsRewardCollected;

    public UiSprite? Icon;
    public string Description = "";
    /// <summary>The place the quest is about: the quest camera looks at it; its object is the marker shown there.</summary>
    public Transform? ViewPoint;
    /// <summary>Where the walking hint leads when it should not lead to <see cref="ViewPoint"/>.</summary>
    public Transform? fixNavmeshPoint;
    public StepState state = StepState.Idle;

    private int progreessAmount;
    private string? analyticId;
    private Action? cameraComplete, completeIfRunning;

    public abstract StepTutorialType Type { get; }

    /// <summary>The step's saved completion flag.</summary>
    public abstract bool IsCompleted { get; set; }

    public virtual int ProgreessAmount
    {
        get => progreessAmount;
        set => progreessAmount = value;
    }

    /// <summary>Goal of the progress counter.</summary>
    public virtual int ProgressTotal => 1;

    /// <summary>Extra start condition, checked while the step waits to start.</summary>
    public virtual bool ConditionalToStart => true;

    /// <summary>Where the walking hint leads.</summary>
    public virtual Transform? NavmeshPoint => fixNavmeshPoint ?? ViewPoint;

    public StepState State
    {
        get => state;
        set => state = value;
    }

    /// <summary>True once the step has waited its <see cref="waitingStartDuration"/>.</summary>
    public bool passWaitingTime => liveTime > waitingStartDuration;

    public void UpdateWaitingTime() => liveTime += Time.DeltaTime;

    protected override void Awake()
    {
        ViewPoint?.GameObject.SetActive(false);
    }

    /// <summary>The quest camera's tour has ended.</summary>
    public virtual void CameraComplete() { }

    /// <summary>What the step reveals while the quest camera looks at its place.</summary>
    public virtual IEnumerator IE_ResearchQuestPoint()
    {
        yield return null;
    }

    public virtual void OnStart()
    {
        state = StepState.Runing;
        UIQuest.Instance?.ShowQuest(this, cameraComplete ??= CameraComplete);
        liveTime = 0f;
        Analytic.Instance.StartTutorial(stepIndex, GetAnalyticID());
    }

    public virtual void OnUpdate() => state = StepState.Runing;

    public virtual void Complete()
    {
        state = StepState.Success;
        Analytic.Instance.CompletTutorial(stepIndex, GetAnalyticID());
    }

    public virtual string GetAnalyticID() => analyticId ??= Type.ToString();

    public virtual void OnEnd()
    {
        state = StepState.Idle;
        HideMarker();
    }

    /// <summary>Pays the reward through the coin fly-in (doubled for a video), then runs <paramref name="complete"/>.</summary>
    public void ClaimRewarded(Action? complete, bool x2)
    {
        int coins = x2 ? RewardCoins * 2 : RewardCoins;
        var collect = UICoinCollect.Instance;
        if (collect != null) collect.Collect(coins, RewardCoinValue, complete);
        else
        {
            // No HUD to fly the coins in: the reward is still the player's.
            var profile = Profile.Instance;
            profile.CoinAmout = (int)Math.Min(int.MaxValue, (long)profile.CoinAmout + coins * RewardCoinValue);
            complete?.Invoke();
        }
        var name = TypeName;
        if (x2) Analytic.Instance.ClaimRewardTutorialX2(stepIndex, name);
        else Analytic.Instance.ClaimRewardTutorialX1(stepIndex, name);
    }

    /// <summary>The plain name of <see cref="Type"/>, as the reward events carry it.</summary>
    public string TypeName => Type.ToString();

    // ---- shared by the steps ----

    protected static UserData Data => Profile.Instance.UserData;

    /// <summary>The player's carried stack, if there is a player.</summary>
    protected static ItemStack? PlayerStack => Player.Instance is { } p && p.Exists ? p.Worker.ItemStack : null;

    protected static int Carried(ItemType type) => PlayerStack?.GetItemCount(type) ?? 0;

    protected static void RedrawProgress() => UIQuest.Instance?.UpdateProgress();

    protected void ShowHint()
    {
        var to = NavmeshPoint;
        if (to != null) Player.Instance?.hintPath?.Show(to);
    }

    protected static void HideHint() => Player.Instance?.hintPath?.Hide();

    protected void HideMarker()
    {
        if (ViewPoint != null && ViewPoint.Exists) ViewPoint.GameObject.SetActive(false);
    }

    /// <summary>A goal met already when the step starts completes it this long after, in real time.</summary>
    public float alreadyMetDelay = 1f;

    /// <summary>Completes the step <see cref="alreadyMetDelay"/> real seconds from now, if it is still running then.</summary>
    protected void CompleteSoon() =>
        World.Tweens.DelayedCall(alreadyMetDelay, completeIfRunning ??= CompleteIfRunning, unscaledTime: true);

    private void CompleteIfRunning()
    {
        if (Exists && state == StepState.Runing) Complete();
    }

    // ---- watching the player's stack ----

    private ItemStack? watchedStack;
    private Action<Item>? itemAdded;

    /// <summary>Each item put on the player's stack while watched.</summary>
    protected virtual void OnStackItemAdded(Item item) { }

    protected void WatchStack()
    {
        UnwatchStack();
        watchedStack = PlayerStack;
        if (watchedStack != null) watchedStack.OnItemAdded += itemAdded ??= OnStackItemAdded;
    }

    protected void UnwatchStack()
    {
        if (watchedStack != null && itemAdded != null && !watchedStack.IsDestroyed) watchedStack.OnItemAdded -= itemAdded;
        watchedStack = null;
    }

    /// <summary>A step whose object goes away mid-quest lets go of every event it listens to.</summary>
    protected override void OnDestroy()
    {
        if (state != StepState.Idle) OnEnd();
        UnwatchStack();
    }
}
