using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>How the bot steers the caveman.</summary>
public enum BotSteering
{
    /// <summary>Presses the on-screen stick and drags it toward where to go (any angle).</summary>
    Joystick,
    /// <summary>Holds WASD, diagonals included (eight directions).</summary>
    Keys,
}

/// <summary>
/// Plays the game as a player would, through <see cref="BotInput"/> only: it steers with the stick or the keys,
/// stands still where standing makes work happen (in front of a tree, in a mine's or a building's zone) and taps
/// popup buttons at their centre on screen. It reads the world to decide: what the level's sites still ask for,
/// where trees, mines and loose items are, what the stack holds. It lives across scene loads, so one bot plays
/// level after level.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public const string LogPrefix = "bot: ";

    public BotSteering steering = BotSteering.Joystick;

    /// <summary>Seconds of walking without getting closer before the target is given up for a while.</summary>
    public float stuckSeconds = 4f;
    /// <summary>Frames that must pass, besides the seconds, before the bot counts itself stuck or idle.</summary>
    public int patienceFrames = 90;
    /// <summary>Seconds of standing at work with nothing changing before the bot moves on.</summary>
    public float idleWorkSeconds = 6f;
    /// <summary>Longest any one job may take, progress or not, before the bot tries something else.</summary>
    public float taskTimeout = 60f;
    /// <summary>Times the bot steps back to come at a tree again before it leaves that tree alone.</summary>
    public int maxBackOffs = 2;
    /// <summary>How long a target that got the bot stuck is left alone.</summary>
    public float avoidSeconds = 20f;
    /// <summary>Seconds of walking in a random direction to get free.</summary>
    public float wanderSeconds = 1.2f;
    public float repathInterval = 0.4f;
    /// <summary>Units walked from a path's start after which it is planned again, whatever the interval.</summary>
    public float repathDistance = 1f;
    public float rescanInterval = 0.5f;
    /// <summary>Loose items farther than this from the caveman are not worth the walk.</summary>
    public float looseItemRange = 16f;
    /// <summary>Seconds to stay by a felled tree so its logs land and jump on.</summary>
    public float logSettleSeconds = 1.6f;
    /// <summary>A popup is tapped only after it has shown this many real seconds (its content springs up first).</summary>
    public float popupSettleSeconds = 0.8f;
    public float clickCooldown = 0.5f;
    /// <summary>How far past full deflection the stick is pulled, as a fraction of its range.</summary>
    public float stickOvershoot = 1.5f;

    private readonly BotPlanner planner = new();
    private float nextJumpOff;
    private readonly List<Vector3> path = new(32);
    private readonly List<Behaviour> modals = new();
    private readonly List<Behaviour> gone = new();
    private readonly List<HouseAdOverlay> foundAds = new();
    private readonly List<Popup> foundPopups = new();
    private readonly List<Button> buttons = new();
    private readonly Dictionary<long, float> avoidUntil = new();
    private readonly Dictionary<Behaviour, float> modalSince = new();

    private BotInput input = null!;
    private Func<long, float, bool>? isAvoided;
    private Player? player;
    private BotTask task;
    private int lastProgressFrame, pressFrame;
    private float taskStarted, lastProgress, bestDistance, nextRepath, nextScan, nextPopupScan, wanderUntil;
    private int progressMark;
    private Vector2 wanderDirection;
    private Vector3 pathFrom;
    private Vector2 pressPoint;
    private bool steeringHeld, backingOff;
    private int backOffs;
    private int clickStage, sameModalTaps;
    private Behaviour? lastModal;
    private Vector2 clickPoint;
    private float nextClick;
    private string? activity = "starting";
    // The task whose words Activity gives when nobody logs info lines: put into words only when asked.
    private BotTask activityTask;

    /// <summary>The input the bot drives.</summary>
    public BotInput BotInput => input;

    /// <summary>What the bot is doing now, in words (also logged whenever it changes).</summary>
    public string Activity => activity ??= activityTask.Describe();

    /// <summary>Popup buttons tapped so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Times a target was given up because nothing came of it.</summary>
    public int GiveUps { get; private set; }

    /// <summary>Tasks started so far.</summary>
    public int TasksStarted { get; private set; }

    /// <summary>Puts a bot into <paramref name="world"/> that outlives scene loads and drives the world's input.</summary>
    public static AutoplayBot Create(World world, BotSteering steering = BotSteering.Joystick)
    {
        var go = world.CreateObject("AutoplayBot");
        world.Scenes.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.steering = steering;
        return bot;
    }

    protected override void Awake()
    {
        input = BotInput.Install(World);
        isAvoided = IsAvoided;
    }

    protected override void OnEnable() => input.Active = true;

    protected override void OnDisable()
    {
        input.ReleaseAll();
        input.Active = false;
    }

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (clickStage != 0)
        {
            StepClick(now);
            return;
        }
        if (HandlePopups(now)) return;
        // --- tutorial ---
        if (TapQuestClaim(now)) return;
        // --- end ---

        var current = Player.Instance;
        if (current != player)
        {
            player = current;
            planner.Reset();
            EndTask();
            if (player != null) Log.Info($"{LogPrefix}playing level {Profile.Instance.Level}");
        }
        var joystick = player?.joystick;
        if (player == null || !player.Exists || player.IsDead || joystick == null || !joystick.IsActiveAndEnabled)
        {
            ReleaseSteering();
            return;
        }

        // --- skills ---
        if (LeaveTheSaddle(now)) return;
        if (now >= nextClick && planner.Skills.Choose(World, now, planner.Quest.WantsMeteor, planner.Quest.WantsFlight) is { } skillButton)
        {
            clickPoint = ((RectTransform)skillButton.Transform).ScreenCenter;
            clickStage = 1;
            Log.Info($"{LogPrefix}tapping '{skillButton.Transform.Parent?.Parent?.Name}'");
            StepClick(now);
            return;
        }
        // --- end ---

        float t = Time.Time;
        if (t >= nextScan)
        {
            nextScan = t + rescanInterval;
            planner.Scan(World, player.Worker);
        }
        if (task.Kind == BotTaskKind.None) Plan(t);
        if (task.Kind != BotTaskKind.None) Act(t);
    }

    // In the saddle the axe misses the trees: once no quest wants the ride, the bot jumps off with the space key
    // (pressed one frame, let go the next), as a player may.
    private bool LeaveTheSaddle(float now)
    {
        if (input.IsHeld(Key.Space))
        {
            input.SetKey(Key.Space, false);
            return true;
        }
        var worker = player!.Worker;
        if (!worker.IsFlying || worker.JumpingWithFlyDino || planner.Quest.WantsFlight || now < nextJumpOff) return false;
        nextJumpOff = now + BotSkills.TapInterval;
        ReleaseSteering();
        input.SetKey(Key.Space, true);
        Say("jumping off the flying dinosaur");
        return true;
    }

    // ---- deciding ----

    private void Plan(float t)
    {
        var next = planner.Choose(player!.Worker, isAvoided!, looseItemRange, t);
        if (next.Kind == BotTaskKind.None && planner.HasNeeds && ForgiveAll(t))
        {
            // Everything left was given up a moment ago. Standing about until the wait runs out helps nobody
            // (a wedged caveman or a bad start are over by now): come at it again.
            Say("trying what was given up again");
            next = planner.Choose(player.Worker, isAvoided!, looseItemRange, t);
        }
        if (next.Kind == BotTaskKind.None)
        {
            ReleaseSteering();
            SetActivity(planner.HasNeeds ? "nothing reachable to do" : "waiting");
            // Walk a little so a blocked view or a pile out of reach changes.
            if (planner.HasNeeds) StartWander(t);
            return;
        }
        Begin(next, t);
    }

    private void Begin(BotTask next, float t)
    {
        task = next;
        taskStarted = t;
        MarkProgress(t);
        bestDistance = float.MaxValue;
        nextRepath = 0f;
        progressMark = ProgressMark();
        backingOff = false;
        backOffs = 0;
        TasksStarted++;
        if (Log.IsEnabled(LogLevel.Info)) SetActivity(next.Describe());
        else (activity, activityTask) = (null, next);
    }

    private void EndTask()
    {
        task = default;
        path.Clear();
    }

    private bool IsAvoided(long id, float t) => avoidUntil.TryGetValue(id, out float until) && until > t;

    // Forgets every give-up still in force; false when there was none.
    private bool ForgiveAll(float t)
    {
        bool any = false;
        foreach (var until in avoidUntil.Values)
            if (until > t) any = true;
        avoidUntil.Clear();
        return any;
    }

    private void GiveUp(float t, string why)
    {
        if (task.TargetId != 0) avoidUntil[task.TargetId] = t + avoidSeconds;
        GiveUps++;
        Log.Info($"{LogPrefix}gave up {task.Describe()}: {why}");
        EndTask();
        StartWander(t);
    }

    private void StartWander(float t)
    {
        float a = World.Random.Range(0f, MathF.PI * 2f);
        wanderDirection = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Lean back toward the middle of the map so wandering never ends up pressed against the rim.
        var bound = MapCircleBound.Instance;
        if (bound != null && player != null)
        {
            var toCentre = bound.Transform.Position - player.Transform.Position;
            var c = new Vector2(toCentre.X, toCentre.Z);
            if (c.LengthSquared() > 1f) wanderDirection = Vector2.Normalize(wanderDirection + Vector2.Normalize(c));
        }
        task = new BotTask(BotTaskKind.Wander, null, null, player!.Transform.Position, 0f, default, null);
        taskStarted = t;
        MarkProgress(t);
        wanderUntil = t + wanderSeconds;
        SetActivity("walking around to get free");
    }

    // A number that changes whenever something the bot works for changes.
    private int ProgressMark()
    {
        var w = player!.Worker;
        int mark = w.ItemStack.Count * 7919 + planner.TotalNeed * 31;
        if (task.Source is Tree tree) mark += tree.Health * 104729;
        if (task.Container != null) mark += task.Container.CurrentItemNumber * 1299709;
        if (task.Source is Animal quarry && quarry.HealthComponent != null) mark += quarry.HealthComponent.Health * 15485863;
        // --- thief house ---
        if (task.Source is ThiefHouse house && house.HealthComponent != null) mark += house.HealthComponent.Health * 15485863;
        // --- end ---
        return mark;
    }

    // ---- acting ----

    private void Act(float t)
    {
        var worker = player!.Worker;
        if (task.Kind == BotTaskKind.Wander)
        {
            if (t >= wanderUntil) { EndTask(); ReleaseSteering(); return; }
            Steer(wanderDirection);
            return;
        }
        if (t - taskStarted > taskTimeout)
        {
            GiveUp(t, "taking too long");
            return;
        }
        if (!planner.StillWorthIt(task, worker))
        {
            // Let a felled tree's logs land before leaving.
            if (task.Kind == BotTaskKind.Chop && t - lastProgress < logSettleSeconds && !worker.ItemStack.IsFull)
            {
                ReleaseSteering();
                TrackProgress(t);
                return;
            }
            EndTask();
            Plan(t);
            return;
        }

        var here = player.Transform.Position;
        var goal = task.Position;
        float distance = Flat(goal - here).Length();
        bool arrived = BotPlanner.IsThere(task, worker, distance);

        if (!arrived && task.Kind == BotTaskKind.Chop && (backingOff || distance <= task.Reach))
        {
            // Close enough but the sensor never saw the tree come in (it entered beside us, not ahead):
            // step back out of range and come at it again, straight on.
            float range = worker.treeRaySensor?.AttackRange ?? task.Reach;
            bool wasBacking = backingOff;
            backingOff = distance < range + 0.4f;
            if (backingOff)
            {
                if (!wasBacking && ++backOffs > maxBackOffs)
                {
                    GiveUp(t, "the axe never sees it");
                    return;
                }
                Steer(Vector2.Normalize(Flat(here - goal) + new Vector2(0.0001f, 0f)));
                return;
            }
            // Coming at it again: the walk back out is no lack of progress.
            bestDistance = float.MaxValue;
            MarkProgress(t);
        }
        if (!arrived)
        {
            if (distance < bestDistance - 0.2f)
            {
                bestDistance = distance;
                MarkProgress(t);
            }
            // A stick that did not take the press (something lay over it) moves nobody: that is no lack of progress.
            if (steeringHeld && !SteeringTakes()) MarkProgress(t);
            if (NoProgressFor(t, stuckSeconds))
            {
                GiveUp(t, FormattableString.Invariant($"no closer for {stuckSeconds:0.#} s ({distance:0.0} away, {worker.CurrentState})"));
                return;
            }
            SteerAlongPath(here, goal, t);
            return;
        }

        ReleaseSteering();
        TrackProgress(t);
        if (NoProgressFor(t, idleWorkSeconds)) GiveUp(t, "nothing happens here");
    }

    private void MarkProgress(float t)
    {
        lastProgress = t;
        lastProgressFrame = Time.FrameCount;
    }

    // Seconds alone are not enough: a few long frames (a window busy with a new scene) add up to seconds
    // in which the caveman had no chance to get anywhere.
    private bool NoProgressFor(float t, float seconds) =>
        t - lastProgress > seconds && Time.FrameCount - lastProgressFrame > patienceFrames;

    // True when the steering the bot holds reaches the caveman: keys always do, a press only once the stick took it.
    private bool SteeringTakes() => steering == BotSteering.Keys || player?.joystick is { IsTouching: true };

    private void TrackProgress(float t)
    {
        int mark = ProgressMark();
        if (mark == progressMark) return;
        progressMark = mark;
        MarkProgress(t);
    }

    private void SteerAlongPath(Vector3 here, Vector3 goal, float t)
    {
        // Also anew once the caveman has come a fair way from where the path began: on long frames he covers
        // more than a unit a frame, and an old path's corners fall behind him.
        if (t >= nextRepath || Flat(here - pathFrom).LengthSquared() > repathDistance * repathDistance)
        {
            nextRepath = t + repathInterval;
            pathFrom = here;
            World.Navigation.CalculatePath(here, goal, path);
        }
        var aim = goal;
        // The first corner is where the path began; each later one counts until it is reached or left behind
        // (passed along the way in), so the stick never points back at a corner already gone by.
        for (int i = 1; i < path.Count; i++)
        {
            var corner = path[i];
            var toHere = Flat(here - corner);
            if (toHere.LengthSquared() <= 0.35f * 0.35f) continue;
            if (i < path.Count - 1 && Vector2.Dot(toHere, Flat(corner - path[i - 1])) > 0f) continue;
            aim = corner;
            break;
        }
        var d = Flat(aim - here);
        if (d.LengthSquared() < 1e-6f) d = Flat(goal - here);
        if (d.LengthSquared() < 1e-6f) return;
        Steer(Vector2.Normalize(d));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Steers toward <paramref name="direction"/> on the ground (x world right, y world forward).</summary>
    private void Steer(Vector2 direction)
    {
        if (steering == BotSteering.Keys)
        {
            float a = MathF.Atan2(direction.Y, direction.X);
            float snapped = MathF.Round(a / (MathF.PI / 4f)) * (MathF.PI / 4f);
            float x = MathF.Cos(snapped), y = MathF.Sin(snapped);
            input.SetKey(Key.D, x > 0.38f);
            input.SetKey(Key.A, x < -0.38f);
            input.SetKey(Key.W, y > 0.38f);
            input.SetKey(Key.S, y < -0.38f);
            steeringHeld = true;
            return;
        }
        var joystick = player!.joystick!;
        if (steeringHeld && input.IsPointerHeld && !joystick.IsTouching && Time.FrameCount - pressFrame >= 3)
        {
            // The press landed on something else (a cover over the screen, a popup going away): lift and press again.
            input.PointerUp();
            steeringHeld = false;
            return;
        }
        if (!steeringHeld || !input.IsPointerHeld)
        {
            // Press where the stick rests (where a thumb would go); the pull follows from the next frame on.
            var rest = joystick.Background ?? joystick.Transform as RectTransform;
            pressPoint = rest != null ? rest.ScreenCenter : input.ScreenSize * 0.25f;
            input.PointerDown(pressPoint);
            pressFrame = Time.FrameCount;
            steeringHeld = true;
            return;
        }
        input.MovePointer(pressPoint + direction * StickPull(joystick));
    }

    // Screen pixels that pull the stick past full deflection, whatever the canvas scale.
    private float StickPull(Joystick joystick)
    {
        float scale = 1f;
        var frame = joystick.Background;
        if (frame != null && frame.Rect.Width > 0f) scale = frame.ScreenRect.Width / frame.Rect.Width;
        return joystick.HandleRange * scale * stickOvershoot;
    }

    private void ReleaseSteering()
    {
        if (!steeringHeld) return;
        input.ReleaseKeys();
        input.PointerUp();
        steeringHeld = false;
    }

    // ---- popups ----

    // True while a popup with a button to tap is up: the bot taps it and does nothing else.
    private bool HandlePopups(float now)
    {
        if (now >= nextPopupScan)
        {
            nextPopupScan = now + 0.2f;
            modals.Clear();
            // Top first: a full-screen ad covers every popup. It closes with its own button once its countdown
            // ends; its card is never tapped.
            World.FindObjectsOfType(foundAds);
            foreach (var ad in foundAds)
                if (ad.IsOpen) modals.Add(ad);
            World.FindObjectsOfType(foundPopups);
            foreach (var p in foundPopups)
                if (p.GameObject.ActiveInHierarchy && ChooseButton(p) != null) modals.Add(p);
            foundAds.Clear();
            foundPopups.Clear();
            gone.Clear();
            foreach (var seen in modalSince.Keys)
                if (!modals.Contains(seen)) gone.Add(seen);
            foreach (var m in gone)
            {
                modalSince.Remove(m);
                if (m == lastModal) lastModal = null;
            }
            foreach (var m in modals) modalSince.TryAdd(m, now);
        }
        bool blocking = false;
        for (int i = 0; i < modals.Count; i++)
        {
            var modal = modals[i];
            if (modal.IsDestroyed || !modal.GameObject.ActiveInHierarchy) continue;
            blocking = true;
            ReleaseSteering();
            var button = modal switch
            {
                Popup popup => ChooseButton(popup),
                HouseAdOverlay ad => Usable(ad.CloseButton) ? ad.CloseButton : null,
                _ => null,
            };
            // Only the topmost is tapped: whatever lies under it would take the tap meant for another.
            if (button == null || now - modalSince[modal] < popupSettleSeconds || now < nextClick) return true;
            var rect = (RectTransform)button.Transform;
            var screen = rect.ScreenRect;
            if (screen.Width < 4f || screen.Height < 4f) return true;
            clickPoint = rect.ScreenCenter;
            clickStage = 1;
            sameModalTaps = modal == lastModal ? sameModalTaps + 1 : 1;
            lastModal = modal;
            Log.Info($"{LogPrefix}tapping '{button.Name}' on '{modal.Name}'");
            StepClick(now);
            return true;
        }
        return blocking;
    }

    // --- tutorial ---
    // A finished quest's claim button is tapped like a popup's.
    private bool TapQuestClaim(float now)
    {
        var button = planner.Quest.ClaimButton(World, now);
        if (button == null || now < nextClick || button.Transform is not RectTransform rect) return false;
        var screen = rect.ScreenRect;
        if (screen.Width < 4f || screen.Height < 4f) return false;
        // The tap lifts a stick still held itself, a frame before it presses, or the press would not register.
        clickPoint = rect.ScreenCenter;
        clickStage = 1;
        Log.Info($"{LogPrefix}tapping '{button.Name}' on the quest bar");
        StepClick(now);
        return true;
    }
    // --- end ---

    // One tap spread over frames: pointer up (if held), down on the button, up again.
    private void StepClick(float now)
    {
        switch (clickStage)
        {
            case 1:
                input.ReleaseKeys();
                if (input.IsPointerHeld)
                {
                    input.PointerUp();
                    steeringHeld = false;
                    return;
                }
                input.PointerDown(clickPoint);
                clickStage = 2;
                return;
            case 2:
                input.PointerUp();
                clickStage = 0;
                Clicks++;
                nextClick = now + clickCooldown;
                nextPopupScan = 0f;
                return;
        }
    }

    private Button? ChooseButton(Popup popup)
    {
        Button? preferred = popup switch
        {
            // Getting up where he fell beats walking back from the start, unless the revive keeps failing.
            PlayerDeadPopup dead => Usable(dead.reiviceButton) && !(popup == lastModal && sameModalTaps >= 2) ? dead.reiviceButton : dead.nothankButton,
            SettingPopup setting => setting.closeButton,
            UpgradePopup upgrade => planner.Shopping.ChooseButton(upgrade, task.Kind == BotTaskKind.Shop),
            _ => null,
        };
        if (preferred != null) return Usable(preferred) ? preferred : null;
        buttons.Clear();
        popup.GameObject.GetComponentsInChildren(false, buttons);
        for (int i = 0; i < buttons.Count; i++)
            if (Usable(buttons[i])) return buttons[i];
        return null;
    }

    private static bool Usable(Button? b) =>
        b != null && b.Exists && b.IsActiveAndEnabled && b.Interactable && b.Transform is RectTransform rt && rt.GroupInteractable;

    // ---- reporting ----

    private void SetActivity(string text)
    {
        if (text == activity) return;
        activity = text;
        Say(text);
    }

    private void Say(string text)
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info(LogPrefix + text);
    }
}
