/*
 * Tests the player's levels, saved stack, health and death popup on a worker created with the
 * player flag. Profile levels and the saved stack are set before that worker is created, since
 * they are read as it starts. Damage then moves the player into the Dead state and Reset brings it
 * back, while the popup waits on real time, not game time.
 */
using System.Numerics;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.player;

public class PlayerTests
{
    /// <summary>
    /// Each speed level adds a tenth of the base 6.5, so level 3 gives 6.5 * 1.3 = 8.45 and level
    /// 10 doubles it to 13. Each stack level adds one place to the base 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 6.5f, 10)]
    [InlineData(3, 2, 8.45f, 12)]
    [InlineData(10, 10, 13f, 20)]
    public void SpeedAndCapacity_FollowTheBoughtLevels(int speedLevel, int stackLevel, float speed, int capacity)
    {
        using var f = new WorkerFixture();
        Profile.Instance.UserData.PlayerSpeedLevel = speedLevel;
        Profile.Instance.UserData.PlayerStackLevel = stackLevel;
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step();
        Assert.Equal(speed, Player.GetSpeed(), 4);
        Assert.Equal(speed, w.Movement.Speed, 4);
        Assert.Equal(capacity, w.ItemStack.Max);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    public void SavedStack_IsLoadedAtStart_OnlyAfterTheFirstLevel(int level, int expected)
    {
        using var f = new WorkerFixture();
        f.Store.SetString(Player.SAVE_ITEM_KEY, "[1,1,2]");
        Profile.Instance.Level = level;
        var w = f.Worker(Vector3.Zero, player: true);
        f.Step();
        Assert.Equal(expected, w.ItemStack.Items.Count);

        f.LooseItem(ItemType.Gem, new Vector3(1, 0.2f, 0));
        Assert.True(f.Host.StepUntil(() => w.ItemStack.Items.Count == expected + 1, 2));
        var saved = f.Store.GetString(Player.SAVE_ITEM_KEY, "");
        // Gem is stored as 6. On level 1 the old save was not loaded, so the first pickup
        // overwrites it with "[6]"; on level 2 the gem is appended to the three loaded items.
        Assert.Equal(level == 1 ? "[6]" : "[1,1,2,6]", saved);
    }

    [Fact]
    public void LastHitPoint_KillsThePlayer_ThrowsTheStackOff_AndLaterBlowsAreIgnored()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player: true);
        var p = w.GetComponent<Player>()!;
        var dino = f.World.CreateObject("Dino").Transform;
        f.LooseItem(ItemType.Meat, new Vector3(1, 0.2f, 0));
        Assert.True(f.Host.StepUntil(() => w.ItemStack.Items.Count == 1, 2));

        p.TakeDamage(4, dino);
        Assert.False(p.IsDead);
        // Health starts at 5, so the first blow leaves 1 and this one overshoots by 2; health must
        // stop at 0, not -2.
        p.TakeDamage(3, dino);
        Assert.True(p.IsDead);
        Assert.Equal(0, p.healthComponent!.Health);
        Assert.Equal(WorkerStateKey.Dead, w.CurrentState);
        Assert.Empty(w.ItemStack.Items);
        p.TakeDamage(1, dino);
        Assert.Equal(0, p.healthComponent.Health);

        w.Transform.Position = new Vector3(5, 0, 5);
        p.Reset();
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        Assert.Equal(5, p.healthComponent.Health);
        Assert.Equal(Vector3.Zero, w.Transform.Position);
    }
}

public class PlayerDeathPopupTests
{
    [Fact]
    public void DeathPopup_Appears2sOfRealTimeAfterTheDeath_EvenWithTheClockFrozen()
    {
        using var f = new WorkerFixture();
        var hud = GameplayHudBuilder.Build(f.World);
        var w = f.Worker(Vector3.Zero, player: true);
        var p = w.GetComponent<Player>()!;
        f.Step();
        p.TakeDamage(100, f.World.CreateObject("Dino").Transform);
        // With game time frozen, only a real-time wait can finish: 1.9 s is too early, and 2.1 s
        // in total is past the 2 s delay.
        f.World.Time.TimeScale = 0f;
        f.Host.StepSeconds(1.9);
        Assert.False(hud.playerDeadPopup!.IsShowing);
        f.Host.StepSeconds(0.2);
        Assert.True(hud.playerDeadPopup.IsShowing);
    }
}
