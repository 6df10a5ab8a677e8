using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The thief of a thief house: it rests inside, sneaks out to a factory with products waiting, grabs up to five
/// and carries them home, where they are lost. A hit makes it drop its loot and run home; it cannot be killed.
/// Its object sits below its house's until the house collapses.
/// </summary>
public sealed class Thief : VellStateMachine<ThiefState, Thief>, IHealth, IUnitTarget
{
    /// <summary>Most items it carries off in one raid.</summary>
    public const int MaxLoot = 5;

    /// <summary>Seconds to grab one item while taking.</summary>
    public float takeOneItemDuration = 0.2f;

    /// <summary>The factory of the current raid.</summary>
    public Factory? TargetFactory;

    public ItemStack? itemStack;
    public ThiefHouse? house;
    public NavmeshMovement? movement;

    /// <summary>Agent speed on the way to a factory.</summary>
    public float SeekingSpeed = 5f;

    /// <summary>Agent speed on the way home, with or without loot; doubled when leaving for good.</summary>
    public float EscapeSpeed = 8f;

    public TakeDamageColorEffect? takeDamageColorEffect;
    public Arrow? attackArrow;
    public AnimationPlayer? animationPlayer;
    public AnimationClip? idleClip, walkClip, runClip;

    /// <summary>Its own body: off while it hides inside the house, so nothing aims at what cannot be seen.</summary>
    public Collider? mCollider;

    private float originModelScale = 1f;

    public float TakeOneItemDuration => takeOneItemDuration;
    public ItemStack ItemStack => itemStack ?? throw new InvalidOperationException($"Thief '{Name}' has no ItemStack.");
    public ThiefHouse? House => house;
    public NavmeshMovement Movement => movement ?? throw new InvalidOperationException($"Thief '{Name}' has no NavmeshMovement.");
    public AnimationPlayer? AnimationPlayer => animationPlayer;
    public Transform Model => animationPlayer != null ? animationPlayer.Model : Transform;
    public float OriginModelScale => originModelScale;

    public Vector3 CenterPosition => Transform.Position + Vector3.UnitY;

    public AttackTargetType Type => AttackTargetType.Thief;

    public bool IsDead => false;

    protected override void Awake()
    {
        // The states read all of this as the start state is entered during registration.
        itemStack ??= GetComponentInChildren<ItemStack>(true);
        itemStack?.SetMax(MaxLoot);
        house ??= GetComponentInParent<ThiefHouse>(true);
        movement ??= GetComponent<NavmeshMovement>() ?? GetComponentInParent<NavmeshMovement>(true);
        takeDamageColorEffect ??= GetComponentInChildren<TakeDamageColorEffect>(true);
        mCollider ??= GetComponent<Collider>();
        originModelScale = Model.LocalScale.X;
        attackArrow?.GameObject.SetActive(false);
        RegisterStates();
    }

    public void ShowAttackArrow(bool show) => attackArrow?.GameObject.SetActive(show);

    public void SetArrowColor(bool on) => attackArrow?.SetColor(on);

    /// <summary>A blow of any strength: a flash, the loot thrown to the ground, and off home at a run.</summary>
    public void TakeDamage(int damage, Transform attacker)
    {
        takeDamageColorEffect?.DOColor();
        ChangeState(ThiefState.Esape);
        ItemStack.BreakAll();
    }

    /// <summary>Plays <paramref name="clip"/> with a short blend.</summary>
    public void Play(AnimationClip? clip)
    {
        if (animationPlayer != null && clip != null) animationPlayer.CrossFade(clip, 0.15f);
    }

    /// <summary>Shows the model at <paramref name="factor"/> times its built size.</summary>
    public void ScaleModel(float factor) => Model.LocalScale = new Vector3(originModelScale * factor);

    /// <summary>True once the thief stands at its house's door.</summary>
    public bool IsAtHouse => house != null && Vector3.DistanceSquared(Transform.Position, house.Transform.Position) < 0.4f;

    /// <summary>Walks home at escape speed, playing <paramref name="clip"/>.</summary>
    public void GoHome(AnimationClip? clip)
    {
        Movement.Speed = EscapeSpeed;
        if (house != null) Movement.MoveToPosition(house.Transform.Position);
        Play(clip);
    }
}
