/*
 * Runs whole gameplay scenes headlessly to check the dinosaurs of a level: when they appear, how a
 * hunt runs from first spear to carved meat, and how it is broken off. The scene tests get their
 * world from one helper, which puts the meat factory's saved level in the store before the scene
 * is built, and they dispose the game at their end. They then reach the scene through static
 * instances (the manager and the player), place the caveman by hand, and step the host until a
 * state or count changes or a time limit runs out. The last test loads level templates only,
 * without building a scene.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.creatures;

/// <summary>Dinosaurs in the gameplay scene: present with the meat factory, hunted with the player's spears, carved into meat.</summary>
public sealed class AnimalLevelTests
{
    /// <summary>
    /// The returned game owns the world and must be disposed by the caller. The template is loaded
    /// first because the store key needs the ID of the level's Factory2 slot; Single throws when a
    /// level has none or more than one, so this helper suits only levels with exactly one.
    /// </summary>
    private static (GameplayWorld Game, LevelTemplate Template) Level(int number, bool meatFactoryBuilt)
    {
        var game = new GameplayWorld(new UserData { Level = number, PlayNumber = 1 });
        var template = LevelTemplate.Load(game.World, number);
        var slot = template.FactorySlots.Single(s => s.Data.Type == FactoryType.Factory2);
        // Saved level 1 stands for a built factory, and with no entry the slot counts as unbuilt.
        // It has to be written before BuildScene, since the dinosaurs' active state is expected to
        // follow from it as soon as the scene is up.
        if (meatFactoryBuilt) game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        game.BuildScene();
        return (game, template);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Dinosaurs_ArePresentExactlyOnceTheMeatFactoryStands(int number, bool built)
    {
        var (game, template) = Level(number, built);
        using var _ = game;
        var manager = BaseManager.Instance!;
        Assert.Equal(template.Dinosaurs.Count, manager.Dinosaurs.Length);
        Assert.NotEmpty(manager.Dinosaurs);
        // The dinosaurs exist in both cases; only their active flag follows the factory, so the
        // count above holds even when none is shown.
        Assert.All(manager.Dinosaurs, d => Assert.Equal(built, d.GameObject.ActiveSelf));
        // All dinosaurs of these levels share one home, the position of the template's first
        // dinosaur.
        Assert.All(manager.Dinosaurs, d => Assert.Equal(template.Dinosaurs[0].Position, d.startPosition));
    }

    [Fact]
    public void BuildingTheMeatFactory_BringsTheDinosaursOutAtOnce()
    {
        var (game, _) = Level(3, meatFactoryBuilt: false);
        using var __ = game;
        var manager = BaseManager.Instance!;
        Assert.All(manager.Dinosaurs, d => Assert.False(d.GameObject.ActiveSelf));
        var slot = manager.FactoryController2!;
        // The level is raised on the live slot, and the next assertion runs without a step
        // between, so waking the dinosaurs has to happen inside SetLevel and not on a later frame.
        slot.CurrentLevel = 1;
        slot.SetLevel(1);
        Assert.All(manager.Dinosaurs, d => Assert.True(d.GameObject.ActiveSelf));
        game.Host.StepSeconds(1);
        Assert.All(manager.Dinosaurs, d => Assert.Equal(AnimalStateKey.Patrol, d.CurrentState));
    }

    // The dinosaur resting where it stands, so the caveman can walk up to it; its position.
    private static Vector3 RestAtHome(Animal dino)
    {
        // Idle ends the patrol and the stop call drops the destination it had set; with either
        // left out the dinosaur could walk on and the returned position would no longer be where
        // it is.
        dino.ChangeState(AnimalStateKey.Idle);
        dino.Movement!.StopMovingToDestinal();
        return dino.Transform.Position;
    }

    // The caveman put at a point, facing east: the dinosaurs of these tests stand east of him.
    private static void FacingEast(Player player, Vector3 at)
    {
        player.Transform.Position = at;
        // The agent holds a position of its own, so it is warped along with the transform.
        player.Worker.Movement.Agent.Warp(at);
        player.Transform.Rotation = Mathx.LookRotation(Vector3.UnitX);
    }

    [Fact]
    public void ThePlayerStandingBeforeADinosaur_SpearsItToDeath_ThenCarvesItsMeat_WhileTheCarcassFlashes()
    {
        var (game, _) = Level(3, meatFactoryBuilt: true);
        using var __ = game;
        var dino = BaseManager.Instance!.Dinosaurs[0];
        var player = Player.Instance!;
        // Resting at home, the caveman a few steps off and facing it, so it comes into the spear sensor ahead.
        var home = RestAtHome(dino);
        // One step is run at 8 units before the move to 4.5, so the dinosaur is met by approaching
        // it from the front, with the caveman already turned east.
        var stand = home + new Vector3(-8f, 0, 0);
        FacingEast(player, stand);
        game.Host.Step();
        var walk = home + new Vector3(-4.5f, 0, 0);
        FacingEast(player, walk);

        int deaths = 0;
        Animal.OnDead += _ => deaths++;
        // The wait runs before the message is formatted, as arguments are evaluated left to right,
        // so a failure reports the hit points left after the 30 seconds.
        Assert.True(game.Host.StepUntil(() => deaths == 1, 30), $"the dinosaur is still at {dino.HealthComponent!.Health} hit points");
        Assert.True(player.healthComponent!.Health > 0);
        var meat = dino.meatContainer!;
        Assert.True(meat.GameObject.ActiveInHierarchy);

        // The caveman walks up to the carcass and stands there; carving comes by itself.
        var next = meat.Transform.Position + new Vector3(-1.2f, 0, 0);
        // The container's own height is dropped, because the caveman has to stand on the ground.
        next.Y = 0;
        player.Transform.Position = next;
        player.Worker.Movement.Agent.Warp(next);
        Assert.True(game.Host.StepUntil(() => player.Worker.CurrentState == WorkerStateKey.TakeItem, 5), $"no carving; the caveman is {player.Worker.CurrentState}");
        bool yellow = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            // The flash is short, so it is latched over the frames. Yellow means strong red with
            // blue below half of green: (1, 0.9, 0.2) counts, since 0.2 < 0.45, while white does
            // not, since 1 is not below 0.5.
            yellow |= dino.part1!.GetComponentsInChildren<MeshRenderer>(false).Any(r => r.Material.Color.B < 0.5f * r.Material.Color.G && r.Material.Color.R > 0.9f);
            return meat.CurrentItemNumber < meat.Amount;
        }, 10), "no meat was carved");
        Assert.True(yellow, "the carcass never flashed as it was carved");
        // A piece leaves the carcass before it lands on the caveman's stack, hence the extra two
        // seconds.
        Assert.True(game.Host.StepUntil(() => player.Worker.ItemStack.GetItemCount(ItemType.Meat) > 0, 2), "the carved meat never reached the stack");
    }

    [Fact]
    public void RunningAwayFromAnAttackedDinosaur_SendsItBackToItsWalk()
    {
        var (game, _) = Level(3, meatFactoryBuilt: true);
        using var __ = game;
        var dino = BaseManager.Instance!.Dinosaurs[0];
        var player = Player.Instance!;
        var home = RestAtHome(dino);
        var stand = home + new Vector3(-8f, 0, 0);
        FacingEast(player, stand);
        game.Host.Step();
        var near = home + new Vector3(-5f, 0, 0);
        FacingEast(player, near);
        // The resting dinosaur does not start a chase by itself here; the change to Chasing is the
        // sign that a spear has hit it.
        Assert.True(game.Host.StepUntil(() => dino.CurrentState == AnimalStateKey.Chasing, 5), "no spear ever struck");

        // Off to the west, away from it, until the attack is given up.
        game.Keys(true, Key.A);
        Assert.True(game.Host.StepUntil(() => dino.CurrentState == AnimalStateKey.Patrol, 5), $"the dinosaur still {dino.CurrentState}");
        game.Keys(false, Key.A);
        Assert.NotEqual(WorkerStateKey.AttackAnimal, player.Worker.CurrentState);
    }

    [Fact]
    public void EveryTemplateWithAMeatFactory_HasADinosaurToHunt()
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        for (int n = 1; n <= 10; n++)
        {
            var t = LevelTemplate.Load(host.World, n);
            bool meat = t.FactorySlots.Exists(s => s.Data.Type == FactoryType.Factory2);
            // Written as an implication: a level without a Factory2 slot passes whatever its
            // dinosaur count, and one with the slot needs at least one.
            Assert.True(!meat || t.Dinosaurs.Count > 0, $"Level{n} builds a meat factory but has no dinosaur");
        }
    }
}
