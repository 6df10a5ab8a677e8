using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Runs a level's quests one after another, in the order of the step objects below it: a while after the scene
/// starts it starts the first step not completed yet; each later step starts once the one before has been
/// claimed and its own wait and start condition pass. A completed step's saved flag is set at once.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>A step was completed (raised once per step).</summary>
    public static event Action<StepTutorial>? OnStepComplete
    {
        add => World.CurrentState<ClassEvents>().onStepComplete += value;
        remove => World.CurrentState<ClassEvents>().onStepComplete -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents { public Action<StepTutorial>? onStepComplete; }

    // This world's registration (the running hook's own world).
    private static ref Tutorial? instance => ref World.RegisteredInCurrent<Tutorial>();

    public static Tutorial? Instance => World.CurrentRegistered<Tutorial>() is { Exists: true } live ? live : null;

    public StepTutorial[] steps = Array.Empty<StepTutorial>();
    /// <summary>Position of the current step in <see cref="steps"/>.</summary>
    public int index;
    public bool started;

    /// <summary>Seconds after the scene starts before the first quest shows.</summary>
    public float startDelay = 1.5f;
    /// <summary>Real seconds between a step's completion and the reward claim on the quest bar.</summary>
    public float completeQuestDelay = 0.2f;

    private StepTutorial? completedQuest;
    private Action? showClaim;

    /// <summary>The step being played, or null when none is (not started yet, or every step done).</summary>
    public StepTutorial? Current => started && index < steps.Length ? steps[index] : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartRoutine(StartLevel());

    private IEnumerator StartLevel()
    {
        yield return new WaitForSeconds(startDelay);
        steps = GetComponentsInChildren<StepTutorial>(false).ToArray();
        // A level won already teaches nothing more.
        if (Won) yield break;
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i].IsCompleted) continue;
            index = i;
            // The first quest of a level starts at once, whatever its own wait and condition.
            steps[i].OnStart();
            started = true;
            yield break;
        }
    }

    protected override void Update()
    {
        if (!started || index >= steps.Length || Won) return;
        var s = steps[index];
        switch (s.State)
        {
            case StepState.Idle:
                // A quest done once never shows again: a step whose flag another step of its kind set is passed over.
                if (s.IsCompleted && s.Type != StepTutorialType.step_level_finish)
                {
                    index++;
                    return;
                }
                s.UpdateWaitingTime();
                if (s.passWaitingTime && s.ConditionalToStart) s.OnStart();
                break;
            case StepState.Runing:
                s.OnUpdate();
                break;
            case StepState.Success:
                if (!s.IsCompleted)
                {
                    s.IsCompleted = true;
                    Profile.Instance.RequestSave();
                    UIQuest.Instance?.UpdateProgress();
                    completedQuest = s;
                    World.Tweens.DelayedCall(completeQuestDelay, showClaim ??= ShowClaim, unscaledTime: true);
                    World.CurrentState<ClassEvents>().onStepComplete?.Invoke(s);
                    if (s.Type == StepTutorialType.step_level_finish)
                    {
                        s.OnEnd();
                        s.ViewPoint?.GameObject.SetActive(false);
                        index++;
                    }
                }
                else if (s.IsRewardCollected)
                {
                    s.OnEnd();
                    index++;
                }
                break;
        }
    }

    private static bool Won => Gameplay.Instance is { } gameplay && gameplay.CurrentState == GameStateKey.Win;

    private void ShowClaim()
    {
        var step = completedQuest;
        if (step == null || !Exists) return;
        UIQuest.Instance?.CompleteQuest(step);
    }
}
