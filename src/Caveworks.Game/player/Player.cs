using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// What only the player's worker has: joystick steering input, speed and stack size from the bought upgrades,
/// the saved stack, the guidance arrow, death and revival.
/// </summary>
public sealed class Player : Behaviour, IHealth
{
    /// <summary>Store key of the carried stack.</summary>
    public const string SAVE_ITEM_KEY = "Player_ItemStack";

    // This world's registration (the running hook's own world).
    private static ref Player? instance => ref World.RegisteredInCurrent<Player>();

    /// <summary>The player of the current level.</summary>
    public static Player? Instance => World.CurrentRegistered<Player>();

    /// <summary>Guidance path to tutorial targets; detached at creation so it stays in world space.</summary>
    public NavmeshHintPath? hintPath;

    public Transform? arrow;
    public HealthComponent? healthComponent;

    /// <summary>The on-screen stick; set by whoever builds the gameplay screen.</summary>
    public Joystick? joystick;

    /// <summary>Where a restart puts the player: its position at creation.</summary>
    public Vector3 startPosition;

    /// <summary>Capacity used by <see cref="UpdateTestStack"/>.</summary>
    public int testMaxStack = 10;

    /// <summary>How fast the guidance arrow turns toward its target, times the frame time.</summary>
    public float arrowTurnSpeed = 1000f;

    private Worker worker = null!;
    private TakeDamageColorEffect? takeDamageColorEffect;
    private Transform? arrowTargetPoint;
    private Vector3 arrowScale = Vector3.One;
    private Action? saveStack, hapticSpent;

    public Worker Worker => worker;

    public bool IsTouching => joystick != null && joystick.IsTouching;

    public bool IsDead => healthComponent != null && healthComponent.Health <= 0;

    /// <summary>Walking speed from the bought speed level.</summary>
    public static float GetSpeed() => SpeedAt(Profile.Instance.UserData.PlayerSpeedLevel);

    /// <summary>Walking speed at speed level <paramref name="level"/>.</summary>
    public static float SpeedAt(int level)
    {
        var s = GameSetting.Instance;
        return s.PlayerSpeed + s.IncreamentSpeedForOneLevel * level * s.PlayerSpeed;
    }

    /// <summary>Stack capacity from the bought stack level.</summary>
    public static int GetStackPool() => StackAt(Profile.Instance.UserData.PlayerStackLevel);

    /// <summary>Stack capacity at stack level <paramref name="level"/>.</summary>
    public static int StackAt(int level)
    {
        var s = GameSetting.Instance;
        return s.PlayerStack + level * s.IncreamentStackForOneLevel;
    }

    /// <summary>Stack capacity at the top stack level.</summary>
    public static int TopStack => StackAt(GameSetting.Instance.MaxStackLevel);

    protected override void Awake()
    {
        worker = GetComponent<Worker>() ?? throw new InvalidOperationException($"Player on '{Name}' needs a Worker.");
        takeDamageColorEffect = GetComponent<TakeDamageColorEffect>();
        healthComponent ??= GetComponent<HealthComponent>();
        instance = this;
        if (arrow != null)
        {
            arrowScale = arrow.LocalScale;
            arrow.GameObject.SetActive(false);
        }
        saveStack = StackChanged;
        hapticSpent = StackSpent;
        worker.ItemStack.OnAmountChanged += saveStack;
        worker.ItemStack.OnSpent += hapticSpent;
        startPosition = Transform.Position;
        hintPath?.Transform.SetParent(null, true);
    }

    protected override void Start()
    {
        if (Profile.Instance.Level > 1) worker.ItemStack.LoadItems(SAVE_ITEM_KEY);
        ReloadSpeed();
        // The stack's lists take its top upgrade now, so buying one grows none.
        worker.ItemStack.Reserve(TopStack);
        ReloadStack();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (worker != null && worker.itemStack != null && !worker.itemStack.IsDestroyed)
        {
            worker.itemStack.OnAmountChanged -= saveStack;
            worker.itemStack.OnSpent -= hapticSpent;
        }
    }

    // --- flying dinosaur ---
    protected override void Update()
    {
        // Space: off the flying dinosaur when riding it, onto it otherwise.
        if (!Input.GetKeyDown(Key.Space)) return;
        if (worker.IsFlying) worker.JumpOutFlyDino();
        else worker.JumpToFlyDino();
    }
    // --- end ---

    protected override void LateUpdate()
    {
        if (arrow == null || arrowTargetPoint == null || !arrow.GameObject.ActiveSelf) return;
        if (arrowTargetPoint.IsDestroyed) return;
        GameUtils.Turn(arrow, arrowTargetPoint.Position - arrow.Position, arrowTurnSpeed * Time.DeltaTime);
    }

    public void ReloadSpeed()
    {
        float speed = GetSpeed();
        worker.SetSpeed(speed);
        worker.Animation.UpdateMovingAnimation(speed, GameSetting.Instance.PlayerSpeed);
    }

    public void ReloadStack() => worker.ItemStack.SetMax(GetStackPool());

    /// <summary>Shows the guidance arrow growing in, pointing at <paramref name="target"/>.</summary>
    public void ShowArrow(Transform target)
    {
        arrowTargetPoint = target;
        if (arrow == null) return;
        arrow.KillTweens();
        arrow.LocalScale = Vector3.Zero;
        arrow.ScaleTo(arrowScale, 0.5f);
        arrow.GameObject.SetActive(true);
    }

    public void HideArrow()
    {
        arrow?.GameObject.SetActive(false);
        arrowTargetPoint = null;
    }

    /// <summary>A blow on the player; a dead player ignores it. The last point sends the worker to its dead state and throws the stack off.</summary>
    public void TakeDamage(int damage, Transform attacker)
    {
        if (IsDead) return;
        takeDamageColorEffect?.DOColor();
        healthComponent?.TakeDamage(damage, attacker);
        if (!IsDead) return;
        worker.ChangeState(WorkerStateKey.Dead);
        worker.ItemStack.BreakAll();
        // Real time: the popup must come even if something froze the game clock meanwhile.
        World.Tweens.DelayedCall(deadPopupDelay, ShowDeadPopup, unscaledTime: true);
        Analytic.Instance.OnPlayerDead();
    }

    /// <summary>Seconds between the death and the death popup.</summary>
    public float deadPopupDelay = 2f;

    private void ShowDeadPopup()
    {
        if (!Exists || !IsDead) return;
        GameplayUI.Instance?.playerDeadPopup?.Show();
    }

    /// <summary>Back to full health where the player lies.</summary>
    public void Revie()
    {
        healthComponent?.Reset();
        worker.ChangeState(WorkerStateKey.Idle);
    }

    /// <summary>Back to full health at the start position.</summary>
    public void Reset()
    {
        healthComponent?.Reset();
        worker.ChangeState(WorkerStateKey.Idle);
        Transform.Position = startPosition;
        worker.Movement.Agent.Warp(startPosition);
    }

    /// <summary>Designer check: a large stack with four of every item type.</summary>
    public void AddStack()
    {
        worker.ItemStack.SetMax(100);
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Log.Info($"{type}");
            for (int i = 0; i < 4; i++) worker.Add(ItemManager.Instance.GetItem(type));
        }
    }

    public void UpdateTestStack() => worker.ItemStack.SetMax(testMaxStack);

    private void StackChanged()
    {
        worker.ItemStack.SaveItems(SAVE_ITEM_KEY);
        HapticManager.Instance.HapticReceive();
    }

    private void StackSpent() => HapticManager.Instance.HapticSpent();
}
