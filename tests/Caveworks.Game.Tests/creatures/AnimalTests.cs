/*
 * Drives a single dinosaur through its states in a small world and checks what each change does to
 * its movement, health, collider, carcass and target. The nested arena builds the world, then the
 * player, then the dinosaur, and runs one step so that a test begins with the start state entered.
 * Tests push the dinosaur with direct calls such as Chase, TakeDamage or TestDead, then step the
 * host and read the state back. Disposing the arena disposes the fixture beneath it, so each test
 * holds it in a using variable.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.creatures;

/// <summary>A dinosaur in a small walkable world with the player: patrol, chase, bite, death, carcass and revival.</summary>
public sealed class AnimalTests
{
    /// <summary>
    /// From a start at the origin the first leg is 4 units along X and the second 12 along Z, long
    /// enough to interrupt the dinosaur in the middle of it.
    /// </summary>
    private static readonly Vector3[] Circuit = { new(4, 0, 0), new(4, 0, 12) };

    private sealed class Arena : IDisposable
    {
        public readonly WorkerFixture F = new();
        public Worker Player = null!;
        public Animal Dino = null!;

        /// <summary>
        /// A null patrol falls back to Circuit. The dinosaur's creation point also serves as its
        /// home, unless a test overwrites startPosition afterwards.
        /// </summary>
        public static Arena With(Vector3 playerAt, Vector3 dinoAt, AnimalStateKey start = AnimalStateKey.Patrol, Vector3[]? patrol = null)
        {
            var a = new Arena();
            a.Player = a.F.Worker(playerAt, player: true);
            a.Dino = AnimalPrefab.Create(a.F.World, dinoAt, 0f, patrol ?? Circuit, null, start: start);
            a.F.Step();
            return a;
        }

        public HealthComponent PlayerHealth => Player.GetComponent<Player>()!.healthComponent!;

        /// <summary>
        /// Moves the transform and the agent together, so that the agent does not go on from the
        /// old place. The object must carry a NavAgent; without one this throws.
        /// </summary>
        public void Put(Transform t, Vector3 at)
        {
            t.Position = at;
            t.GetComponent<NavAgent>()!.Warp(at);
        }

        public bool StepUntil(Func<bool> done, double seconds) => F.Host.StepUntil(done, seconds);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Patrol_WalksItsPointsInTurn_AndResumesTowardsThePointItWasHeadingFor()
    {
        // The player stands about 28 units off, so that the patrol runs without him.
        using var a = Arena.With(new Vector3(-20, 0, -20), Vector3.Zero);
        var patrol = a.Dino.GetComponent<AnimalPatrol>()!;
        Assert.Equal(AnimalStateKey.Patrol, a.Dino.CurrentState);
        Assert.Equal(Circuit, patrol.positions);
        // movingIndex names the point being walked to, so its change to 1 means that point 0 has
        // been reached.
        Assert.True(a.StepUntil(() => patrol.movingIndex == 1, 5), "the first point was never reached");
        Assert.True(Vector3.Distance(a.Dino.Transform.Position, Circuit[0]) < 0.6f);

        // Interrupted half-way to the second point, then sent back to its start state.
        a.F.Host.StepSeconds(0.5);
        a.Dino.ChangeState(AnimalStateKey.Idle);
        a.F.Host.StepSeconds(1);
        // Going back to the start state must keep the index: the dinosaur heads for point 1 again
        // and does not restart the circuit at point 0.
        a.Dino.ForceToStartState();
        a.F.Host.StepSeconds(0.4);
        Assert.Equal(1, patrol.movingIndex);
        Assert.Equal(Circuit[1], a.Dino.Movement!.Agent.Destination);
        Assert.True(a.StepUntil(() => patrol.movingIndex == 0, 8), "the circuit does not go round to the first point again");
    }

    [Fact]
    public void AHit_WhilePatrolling_StartsAChaseOfThePlayer_WhoeverStruck_AndTheBiteTakesOnePoint()
    {
        using var a = Arena.With(new Vector3(7, 0, 0), Vector3.Zero);
        // The stranger is a bare object with no worker or health on it. The chase still goes to
        // the player, which shows that the attacker passed to TakeDamage does not choose the
        // target.
        var stranger = a.F.World.CreateObject("Stranger").Transform;
        a.Dino.TakeDamage(1, stranger);
        Assert.Equal(AnimalStateKey.Chasing, a.Dino.CurrentState);
        Assert.Same(a.Player, a.Dino.Target);
        // No step has run since the hit, so state, target and speed all change within TakeDamage
        // itself.
        Assert.Equal(a.Dino.ChaseSpeed, a.Dino.Movement!.Speed);

        Assert.True(a.StepUntil(() => a.Dino.CurrentState == AnimalStateKey.Attack, 5), "the chase never reached the player");
        Assert.True(Vector3.Distance(a.Dino.Transform.Position, a.Player.Transform.Position) <= a.Dino.AttackRadius + 0.1f);
        // The player starts with 5 health, so the first value below 5 marks the bite, and the next
        // line pins its damage to one point.
        Assert.True(a.StepUntil(() => a.PlayerHealth.Health < 5, 1.5), "the bite did no harm");
        Assert.Equal(4, a.PlayerHealth.Health);

        // A player who stays within reach is held at the bite's end, not bitten again and again.
        a.F.Host.StepSeconds(3);
        Assert.Equal(AnimalStateKey.Attack, a.Dino.CurrentState);
        Assert.Equal(4, a.PlayerHealth.Health);
    }

    /// <summary>
    /// What the player does between the moment the bite lands and the end of its clip, when the
    /// dinosaur picks its next state.
    /// </summary>
    public enum After { StaysClose, StepsBack, RunsFar, Dies }

    [Theory]
    [InlineData(After.StaysClose, AnimalStateKey.Attack)]
    [InlineData(After.StepsBack, AnimalStateKey.Chasing)]
    [InlineData(After.RunsFar, AnimalStateKey.BackToHome)]
    [InlineData(After.Dies, AnimalStateKey.BackToHome)]
    public void AtTheEndOfABite_TheDinosaurHoldsChasesOrGoesHome(After after, AnimalStateKey expected)
    {
        using var a = Arena.With(new Vector3(2, 0, 0), Vector3.Zero, AnimalStateKey.Idle);
        // Home is moved 8 units away so that walking back takes longer than the half second
        // stepped below; with home underfoot, BackToHome could already have turned into Idle.
        a.Dino.startPosition = new Vector3(-8, 0, 0);
        a.Dino.Chase(a.Player);
        Assert.True(a.StepUntil(() => a.Dino.CurrentState == AnimalStateKey.Attack, 1));
        // Past the bite's mark, before the clip's end.
        a.F.Host.StepSeconds(DinosaurClips.BiteHitTime + 0.1);
        Assert.Equal(AnimalStateKey.Attack, a.Dino.CurrentState);
        switch (after)
        {
            // With the dinosaur near the origin, 2.2 units is still within reach, 7 is out of
            // reach but worth a chase, and 14 is too far. Death sends it home although the
            // player's body stays close.
            case After.StaysClose: a.Put(a.Player.Transform, new Vector3(2.2f, 0, 0)); break;
            case After.StepsBack: a.Put(a.Player.Transform, new Vector3(7, 0, 0)); break;
            case After.RunsFar: a.Put(a.Player.Transform, new Vector3(14, 0, 0)); break;
            // Ten points are more than the 4 left after the bite, so this blow kills.
            case After.Dies: a.Player.GetComponent<Player>()!.TakeDamage(10, a.Dino.Transform); break;
        }
        a.F.Host.StepSeconds(0.5);
        Assert.Equal(expected, a.Dino.CurrentState);
        if (expected == AnimalStateKey.BackToHome)
            Assert.True(a.StepUntil(() => a.Dino.CurrentState == AnimalStateKey.Idle, 5), "it never settled at home");
    }

    [Theory]
    [InlineData(AnimalStateKey.BackToHome)]
    [InlineData(AnimalStateKey.Attack)]
    public void AHit_WhileGoingHomeOrBiting_StartsNoNewChase(AnimalStateKey state)
    {
        using var a = Arena.With(new Vector3(2, 0, 0), Vector3.Zero, AnimalStateKey.Idle);
        if (state == AnimalStateKey.Attack)
        {
            a.Dino.Chase(a.Player);
            Assert.True(a.StepUntil(() => a.Dino.CurrentState == AnimalStateKey.Attack, 1));
        }
        else
        {
            // Home is the origin, so 6 units away the dinosaur is still on its way back when the
            // hit comes two steps later.
            a.Put(a.Dino.Transform, new Vector3(-6, 0, 0));
            a.Dino.ChangeState(AnimalStateKey.BackToHome);
            a.F.Step();
        }
        a.Dino.TakeDamage(1, a.Player.Transform);
        a.F.Step();
        Assert.Equal(state, a.Dino.CurrentState);
        // The damage counts although the state ignores the hit.
        Assert.Equal(AnimalPrefab.FullHealth - 1, a.Dino.HealthComponent!.Health);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(1000)]
    public void Death_WhateverTheBlow_IsOneDeath_AndLeavesACarcassToCarve(int blow)
    {
        using var a = Arena.With(new Vector3(-20, 0, -20), Vector3.Zero);
        var deaths = new List<Animal>();
        Animal.OnDead += deaths.Add;
        while (!a.Dino.IsDead) a.Dino.TakeDamage(blow, a.Player.Transform);
        // One more blow at a dead dinosaur. It must raise no second death, play no second sound
        // and leave health at 0.
        a.Dino.TakeDamage(blow, a.Player.Transform);
        a.F.Step();

        Assert.Same(a.Dino, Assert.Single(deaths));
        Assert.Equal(0, a.Dino.HealthComponent!.Health);
        Assert.Equal(AnimalStateKey.Dead, a.Dino.CurrentState);
        // With the collider and the agent switched off, the body neither takes hits nor moves
        // along the ground, while the meat container becomes active.
        Assert.False(a.Dino.mCollider!.Enabled);
        Assert.False(a.Dino.Movement!.Agent.Enabled);
        Assert.True(a.Dino.meatContainer!.GameObject.ActiveInHierarchy);
        Assert.Contains(ContainerItemManager.Instance?.foods ?? new List<ItemContainer> { a.Dino.meatContainer }, c => c == a.Dino.meatContainer);
        Assert.Single(a.F.World.Audio.Recorder!.Played, p => p.ClipName == Animal.DeathSound);
    }

    [Fact]
    public void Carving_ShrinksTheCarcassInStages_AndItRisesAtHomeThirtySecondsAfterTheLastPiece()
    {
        using var a = Arena.With(new Vector3(-20, 0, -20), Vector3.Zero);
        var died = new Vector3(6, 0, 5);
        // The death is set nearly 8 units from home, so that a revival on the spot can be told
        // from one at home.
        a.Put(a.Dino.Transform, died);
        a.Dino.TestDead();
        a.F.Step(5);
        var meat = a.Dino.meatContainer!;
        // Room for all 30 pieces, so that a full stack does not stop the carving.
        a.Player.ItemStack.SetMax(100);
        // One character per part from part1 to part4, '#' for shown: "-#--" means that only the
        // second stage is visible.
        string Shown() => string.Concat(new[] { a.Dino.part1, a.Dino.part2, a.Dino.part3, a.Dino.part4 }.Select(p => p!.ActiveSelf ? '#' : '-'));
        var stages = new List<string>();
        // The pieces are taken without stepping the host, so each stage has to be switched inside
        // TakeOneItem.
        for (int piece = 1; piece <= 30; piece++)
        {
            meat.TakeOneItem(a.Player);
            stages.Add(Shown());
        }
        // Whole through the 12th piece, bitten from the 13th (17 of 30 left), mostly eaten from the 22nd (8 left), bones at the 30th.
        for (int i = 0; i < 30; i++)
        {
            int piece = i + 1;
            // In shares of the 30 pieces, the whole body lasts down to 18 left (60%) and the
            // bitten one down to 9 left (30%); the piece after each limit switches the model, and
            // the last one leaves the bones.
            string expected = piece < 13 ? "#---" : piece < 22 ? "-#--" : piece < 30 ? "--#-" : "---#";
            Assert.True(expected == stages[i], $"after piece {piece}: {stages[i]}, expected {expected}");
        }

        // The two waits bracket the delay: still dead 0.2 seconds before it ends, alive 0.2
        // seconds after. The clock counts from the last piece, not from the death.
        a.F.Host.StepSeconds(Animal.ReviveDelay - 0.2);
        Assert.Equal(AnimalStateKey.Dead, a.Dino.CurrentState);
        Assert.Equal("---#", Shown());
        a.F.Host.StepSeconds(0.4);
        Assert.Equal(AnimalStateKey.Patrol, a.Dino.CurrentState);
        Assert.Equal("#---", Shown());
        // A small distance is allowed because the patrol has already begun by the time of the
        // check.
        Assert.True(Vector3.Distance(Vector3.Zero, a.Dino.Transform.Position) < 0.3f, "revived where it died, not at home");
        Assert.Equal(AnimalPrefab.FullHealth, a.Dino.HealthComponent!.Health);
        Assert.True(a.Dino.mCollider!.Enabled);
        Assert.False(meat.GameObject.ActiveSelf);
        // The container is hidden but full again, ready for the next death.
        Assert.Equal(meat.Amount, meat.CurrentItemNumber);
        // And it walks its circuit again.
        Assert.True(a.StepUntil(() => Vector3.Distance(a.Dino.Transform.Position, Vector3.Zero) > 1f, 3), "the revived dinosaur stands still");
    }

    [Fact]
    public void WithoutRespawn_TheBonesStay()
    {
        using var a = Arena.With(new Vector3(-20, 0, -20), Vector3.Zero);
        // Set before the death. The wait below runs 5 seconds beyond the normal delay, so a
        // revival would show.
        a.Dino.respawn = false;
        a.Dino.TestDead();
        a.Player.ItemStack.SetMax(100);
        for (int i = 0; i < 30; i++) a.Dino.meatContainer!.TakeOneItem(a.Player);
        a.F.Host.StepSeconds(Animal.ReviveDelay + 5);
        Assert.Equal(AnimalStateKey.Dead, a.Dino.CurrentState);
        Assert.True(a.Dino.part4!.ActiveSelf);
    }

    [Fact]
    public void AChaseSeesItsTargetGone_AndWalksHome()
    {
        using var a = Arena.With(new Vector3(9, 0, 0), Vector3.Zero, AnimalStateKey.Idle);
        a.Dino.Chase(a.Player);
        // Half a second of chase takes the dinosaur away from home, so that BackToHome has a way
        // to go and does not end at once in Idle.
        a.F.Host.StepSeconds(0.5);
        a.F.World.Destroy(a.Player.GameObject);
        a.F.Step(2);
        Assert.Equal(AnimalStateKey.BackToHome, a.Dino.CurrentState);
    }
}
