using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The won level: advances and saves the level number, then plays the ending: AI workers and then the player run
/// to the main building and jump on, the building lifts off and flies away, and the win popup offers the next
/// level. The game never leaves this state.
/// </summary>
public sealed class GameWin : VellStateBehaviour<GameStateKey, Gameplay>
{
    /// <summary>The camera the rig moves to at the win; inactive until then.</summary>
    public VirtualCamera? endingCamera;

    /// <summary>Clouds shown at the win; hidden at creation.</summary>
    public GameObject? cloudParticle;

    /// <summary>Longest wait, in summed frame times, for the AI workers' jumps before the player goes anyway.</summary>
    public float workersJumpTimeout = 10f;
    public float playerDelay = 1f;
    public float liftHeight = 15f;
    public float liftDuration = 2f;
    public float straightenDuration = 1f;
    public float flyDistance = 40f;
    public float flyDuration = 3f;
    public float popupDelay = 2f;

    private readonly List<Worker> workers = new();

    public override GameStateKey KEY => GameStateKey.Win;

    public override bool CanExitState() => false;

    protected override void Awake() => cloudParticle?.SetActive(false);

    protected override void OnEnable()
    {
        // The quest bar hides here once it is part of the game.
        var profile = Profile.Instance;
        Analytic.Instance.CompleteLevel(profile.Level);
        profile.Level += 1;
        // The new level goes into the same write that empties the building: two writes would leave, if the game
        // died between them, the level just won without its deliveries or the next one with them.
        World.Store.SetString(profile.saveKey, profile.UserData.ToJson());
        BaseManager.Instance?.MainBuilding?.ResetForNewLevel();
        profile.RequestSave();
        if (endingCamera != null)
        {
            endingCamera.GameObject.SetActive(true);
            endingCamera.Enabled = true;
        }
        workers.Clear();
        var manager = WorkerManager.Instance;
        if (manager != null) workers.AddRange(manager.Workers);
        StartRoutine(Ending());
        cloudParticle?.SetActive(true);
    }

    private IEnumerator Ending()
    {
        var player = Player.Instance;
        if (player != null)
        {
            player.Worker.Movement.StopMovingToDestinal();
            if (player.joystick != null)
            {
                player.joystick.ResetInput();
                player.joystick.GameObject.SetActive(false);
            }
        }
        Log.Debug("P1");

        foreach (var w in workers)
            if (!w.IsPlayer) w.ChangeState(WorkerStateKey.Ending);
        Log.Debug("P2");

        float waited = 0f;
        while (!AllJumped() && waited <= workersJumpTimeout)
        {
            waited += Time.DeltaTime;
            yield return null;
        }

        Log.Debug("P3");
        yield return new WaitForSeconds(playerDelay);

        if (player != null)
        {
            var worker = player.Worker;
            worker.ChangeState(WorkerStateKey.Ending);
            Log.Debug("P4");
            while (!worker.IsEndingJumpDone) yield return null;
        }
        else Log.Debug("P4");

        Log.Debug("P5");
        var mainBuilding = BaseManager.Instance?.MainBuilding;
        if (mainBuilding != null)
        {
            mainBuilding.StartEnding();
            var building = mainBuilding.Transform;
            yield return building.MoveTo(building.Position + new Vector3(0, liftHeight, 0), liftDuration).WaitForCompletion();
            if (endingCamera != null)
            {
                endingCamera.LookAt = null;
                endingCamera.Follow = null;
            }
            yield return building.RotateTo(Quaternion.Identity, straightenDuration).WaitForCompletion();
            building.MoveTo(building.Position + Vector3.UnitZ * flyDistance, flyDuration).SetEase(Ease.InBack);
        }
        yield return new WaitForSeconds(popupDelay);
        GameplayUI.Instance?.winPopup?.Show();
    }

    private bool AllJumped()
    {
        foreach (var w in workers)
            if (!w.IsPlayer && !w.IsEndingJumpDone) return false;
        return true;
    }
}
