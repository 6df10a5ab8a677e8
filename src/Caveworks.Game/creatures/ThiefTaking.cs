namespace Caveworks.Game;

/// <summary>
/// Grabbing the target factory's products one at a time until the sack is full or the time is up, whatever it
/// has by then; then home.
/// </summary>
public sealed class ThiefTaking : VellStateBehaviour<ThiefState, Thief>
{
    /// <summary>Seconds since the last grab.</summary>
    public float time;

    /// <summary>A raid gives up this many seconds after it started taking.</summary>
    public float timeOutDuration = 5f;

    /// <summary>Game clock at entry.</summary>
    public float sineEnableTime;

    public override ThiefState KEY => ThiefState.Taking;

    protected override void OnEnable()
    {
        time = 0f;
        sineEnableTime = Time.Time;
        Owner.Movement.StopMovingToDestinal();
        Owner.Play(Owner.idleClip);
    }

    protected override void Update()
    {
        var stack = Owner.ItemStack;
        if (stack.IsFull)
        {
            Owner.ChangeState(ThiefState.BringFoodToHouse);
            return;
        }
        time += Time.DeltaTime;
        if (time > Owner.TakeOneItemDuration)
        {
            var factory = Owner.TargetFactory;
            var item = factory != null && !factory.IsDestroyed ? factory.GetOutputItem() : null;
            if (item != null) stack.Add(item);
            time = 0f;
        }
        if (Time.Time - sineEnableTime > timeOutDuration) Owner.ChangeState(ThiefState.BringFoodToHouse);
    }
}
