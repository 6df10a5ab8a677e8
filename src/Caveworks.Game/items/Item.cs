using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A pooled resource or product in the world. It comes out of its pool not pickable; on touching the
/// ground it spins, stays put and becomes pickable; left alone with its disappear timer running it sinks
/// away and goes back to the pool.
/// </summary>
public sealed class Item : Behaviour, IPoolable
{
    /// <summary>Coins the trader pays for this item.</summary>
    public int spentGold = 1;
    public ItemType type;

    /// <summary>Seconds on the ground before an item with a running disappear timer starts to sink.</summary>
    public float disappearDelay = 10f;
    public float sinkDepth = 3f;
    public float sinkDuration = 3f;
    /// <summary>Seconds per full turn of the ground spin.</summary>
    public float spinPeriod = 5f;

    /// <summary>Raised when the item lands in a stack or is loaded into one.</summary>
    public event Action? OnTaken;

    /// <summary>Raised each time the item is activated (taken from the pool).</summary>
    public event Action? OnInit;

    private bool canPick;
    private Collider? mCollider;
    private Rigidbody? mRib;
    private Outline? outline;
    private RoutineHandle disappear;
    private Tween sink, spin;

    public ItemType Type => type;

    public bool CanPick
    {
        get => canPick;
        set => canPick = value;
    }

    public Rigidbody? Rib => mRib;

    /// <summary>World position; writing it moves the body too.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        // The rigidbody follows a transform write at its next step.
        set => Transform.Position = value;
    }

    /// <summary>Uniform scale of this item's type in a stack.</summary>
    public float InStackScale => StackSetting.Scale;

    /// <summary>Height one item of this type takes in a stack column.</summary>
    public float Heigt => StackSetting.Height;

    private ItemStackSetting StackSetting =>
        GameSetting.Instance.ItemStackSettingDic.TryGetValue(type, out var s)
            ? s
            : throw new KeyNotFoundException($"{GameSetting.FileName}: itemStackSettings has no entry for item type {type}.");

    protected override void Awake()
    {
        mCollider = GetComponent<Collider>();
        mRib = GetComponent<Rigidbody>();
        outline = GetComponent<Outline>();
        outline?.SetActive(false);
    }

    protected override void OnEnable()
    {
        canPick = false;
        OnInit?.Invoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other == null || other.Layer != Layers.GROUND) return;
        Land();
    }

    /// <summary><see cref="Land"/> for a tween's end, made once: an item that went back to its pool meanwhile stays put.</summary>
    public Action LandIfLive => landIfLive ??= () => { if (Exists) Land(); };

    private Action? landIfLive;

    /// <summary>Comes to rest where it is, as on touching the ground: it spins, stays put and becomes pickable.</summary>
    public void Land()
    {
        // A second landing (thrown off a stack) replaces the spin rather than stacking another on it.
        spin.Kill();
        spin = Transform.RotateTo(new Vector3(0f, 360f, 0f), spinPeriod, RotateMode.Add)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        canPick = true;
        if (mRib != null) mRib.IsKinematic = true;
    }

    /// <summary>The item landed in a stack (or was loaded into one).</summary>
    public void Taken()
    {
        StopDisappear();
        OnTaken?.Invoke();
        outline?.SetActive(false);
    }

    /// <summary>Physics off: no body motion, no collider, not pickable.</summary>
    public void DisableCollision()
    {
        StopDisappear();
        if (mRib != null) mRib.IsKinematic = true;
        if (mCollider != null) mCollider.Enabled = false;
        canPick = false;
    }

    /// <summary>Physics on. Pickable only once it touches the ground again.</summary>
    public void EnableCollision()
    {
        if (mRib != null) mRib.IsKinematic = false;
        if (mCollider != null) mCollider.Enabled = true;
    }

    public void SetOutline(bool isOn) => outline?.SetActive(isOn);

    /// <summary>(Re)starts the disappear timer from its beginning.</summary>
    public void StartDisappear()
    {
        StopDisappear();
        var timer = World.State<DisappearTimers>().Pool.Rent().Begin(this);
        disappear = StartRoutine(timer);
        // An inactive item gets no routine; the timer goes straight back.
        if (disappear.IsNone) timer.Dispose();
    }

    // The timer restarts for every log that lands, so it is a step routine rather than an iterator; the world's
    // items share one pool of them, as many as ever ran at once.
    private sealed class DisappearTimers
    {
        public readonly StepRoutinePool<DisappearSteps> Pool = new(() => new DisappearSteps(), 32);
    }

    private sealed class DisappearSteps : StepRoutine
    {
        private Item item = null!;

        public DisappearSteps Begin(Item timed)
        {
            item = timed;
            return this;
        }

        protected override void OnEnded(bool completed) => item = null!;

        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0:
                    return Seconds(item.disappearDelay);
                case 1:
                    item.sink = item.Transform.MoveTo(new Vector3(0f, -item.sinkDepth, 0f), item.sinkDuration).SetRelative();
                    return ForTween(item.sink);
                default:
                    item.disappear = RoutineHandle.None;
                    ItemManager.DeSpawnIn(item.World, item);
                    return End;
            }
        }
    }

    private void StopDisappear()
    {
        if (!disappear.IsNone)
        {
            StopRoutine(disappear);
            disappear = RoutineHandle.None;
        }
        // The sinking move belongs to the timer: a picked-up item must not keep sinking on its way.
        sink.Kill();
        sink = Tween.None;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Handles and tweens are per item; a clone must not stop or share its original's.
        disappear = RoutineHandle.None;
        sink = spin = Tween.None;
        landIfLive = null; // it would land the original
    }

    void IPoolable.OnSpawned() { }

    void IPoolable.OnDespawned()
    {
        // Back in the pool: nothing of its last life (the endless spin, a sink) may follow it out again.
        StopDisappear();
        spin.Kill();
        spin = Tween.None;
        Transform.KillTweens();
    }
}
