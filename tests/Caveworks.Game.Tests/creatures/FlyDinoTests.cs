/*
 * Tests the ride on the flying dinosaur from boarding to landing, together with what the rider can
 * do up there. Each test but one builds a fixture holding a player, a dinosaur at its perch and a
 * circular map bound; most then board and steer with keys. A ride is a pair of state machines that
 * move together: the worker goes from the jump in through Idle in the saddle to the jump out,
 * while the dinosaur lifts, flies, returns home and rests. Tests wait on those states and then
 * check positions, parents and events. The flight time given to the fixture is short where the end
 * of the flight matters, and long where it must not interfere.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Creatures;

/// <summary>
/// Covers the dinosaur's side of the ride: timing, the path through the air, the map bound, the way
/// home and the contact zone.
/// </summary>
public class FlyDinoRideTests
{
    [Fact]
    public void Ride_BoardsLiftsAndSeats_ThenFliesForFlyDurationFromTheSeating_ReportingEveryFrame()
    {
        using var d = new FlyDinoFixture(flyDuration: 2f);
        double seatedAt = -1, jumpOutAt = -1;
        var times = new List<float>();
        var frames = new List<int>();
        // Both events are static, so the handlers are attached before boarding starts. The first
        // gives the moment of seating; the second passes the flight time so far, once per flying
        // frame.
        WorkerJumpInFlyDino.OnJumpDone += () => seatedAt = d.World.Time.Time;
        FlyDinoFlying.OnUpdateEvent += t =>
        {
            times.Add(t);
            frames.Add(d.World.Time.FrameCount);
        };
        double pressedAt = d.World.Time.Time;
        d.Dino.Active(null);
        Assert.Equal(WorkerStateKey.JumpInFlyDino, d.Player.CurrentState);
        Assert.True(d.Host.StepUntil(() =>
        {
            // Only the first frame in the jump-out state is kept; the guard stops later frames
            // from overwriting it.
            if (d.Player.CurrentState == WorkerStateKey.JumpOutFlyDino && jumpOutAt < 0) jumpOutAt = d.World.Time.Time;
            return jumpOutAt >= 0;
        }, 10));

        // Seated on the saddle at flight height, after the lift.
        Assert.True(seatedAt - pressedAt >= FlyDino.LiftDuration - 1e-4);
        Assert.True(times[0] > 0f);
        for (int i = 1; i < times.Count; i++)
        {
            // Consecutive frame numbers prove that no frame is skipped and none is reported twice.
            Assert.Equal(frames[i - 1] + 1, frames[i]);
            Assert.True(times[i] > times[i - 1]);
        }
        // The jump-off comes on the first frame past the flight time, counted from the seating.
        Assert.True(times[^1] > 2f && times[^2] <= 2f);
        // The upper limit is two and a half frames at 60 a second, about 0.042 seconds. Time
        // counted from the button press would end the ride sooner by the length of the lift and
        // fall below 2.0.
        Assert.InRange(jumpOutAt - seatedAt, 2.0, 2.0 + 2.5 / 60);
    }

    [Fact]
    public void Boarding_SeatsTheModelOnTheSaddle_CarriesTheRidersFeetBelow_AndRingsThemOnTheGround()
    {
        using var d = new FlyDinoFixture();
        d.Board();
        Assert.True(d.Player.IsFlying);
        // The rider is split in two. His model hangs on the saddle, while the worker object itself
        // becomes a child of the dinosaur and stays at ground height below it. Code that reads the
        // worker's position therefore still gets a point on the ground.
        Assert.Same(d.Dino.WorkerSitPoint, d.PlayerModel.Parent);
        Assert.Same(d.Dino.Transform, d.Player.Transform.Parent);
        // The agent is off for the ride, since it would otherwise hold the worker to the walkable
        // ground while the dinosaur carries him.
        Assert.False(d.Player.Movement.Agent.Enabled);
        Assert.Equal(0f, d.Player.Transform.Position.Y, 3);
        Assert.Equal(d.Dino.FlyStartPosition, d.Dino.Transform.Position);

        // The ring on the ground below him grows in and goes along.
        var decal = d.Dino.decal!;
        Assert.True(decal.ActiveSelf);
        // Straight after boarding the ring is still below a fifth of its size; a little over a
        // second later it must have reached full scale.
        Assert.True(decal.Transform.LocalScale.X < 0.2f);
        d.F.Steer(true, Key.D);
        d.Host.StepSeconds(1.05);
        Assert.True(d.Dino.Transform.Position.X > 3f);
        Assert.Equal(0f, FlyDinoFixture.Flat(d.Player.Transform.Position, d.Dino.Transform.Position), 3);
        Assert.Equal(0f, FlyDinoFixture.Flat(decal.Transform.Position, d.Player.Transform.Position), 3);
        Assert.Equal(0f, decal.Transform.Position.Y, 3);
        Assert.Equal(1f, decal.Transform.LocalScale.X, 3);

        d.F.Steer(false, Key.D);
        // Jumping off by hand ends the flight early, well before the three seconds of the fixture
        // are over.
        d.Player.JumpOutFlyDino();
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 2));
        Assert.False(decal.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void Steering_KeepsFlightHeight_AndTheMapBoundHoldsTheDinosaurIn(Key key)
    {
        // Ten seconds of flight leave room for the four seconds of steering, so the dinosaur does
        // not turn home in the middle of the loop.
        using var d = new FlyDinoFixture(flyDuration: 10f);
        d.Board();
        float height = d.Dino.FlyStartPosition.Y;
        float farthest = 0f;
        var start = d.Dino.Transform.Position;
        d.F.Steer(true, key);
        for (int i = 0; i < 240; i++)
        {
            d.F.Step();
            Assert.Equal(height, d.Dino.Transform.Position.Y, 4);
            // The largest distance from the centre is kept over all frames, because the position
            // at the end could hide a moment outside the bound.
            farthest = MathF.Max(farthest, FlyDinoFixture.Flat(d.Dino.Transform.Position, Vector3.Zero));
        }
        // 4 s at full stick is 60 units: far past the edge unless the bound holds it at one frame's step beyond.
        Assert.True(FlyDinoFixture.Flat(d.Dino.Transform.Position, start) > 10f);
        // The lower limit shows that the edge was really reached. The upper one allows the step of
        // one frame: at 15 units a second that is 0.25, so about 20.26 with the rounding margin.
        Assert.InRange(farthest, FlyDinoFixture.BoundRadius - 1f, FlyDinoFixture.BoundRadius + FlyDino.MovingSpeed / 60f + 0.01f);
    }

    [Fact]
    public void FlyingHome_ReturnsToThePointAboveThePerchAtFlightHeight_ThenDescendsAndRests()
    {
        using var d = new FlyDinoFixture(flyDuration: 0.5f);
        d.Board();
        // Steering goes on until the flight time runs out, so that the dinosaur has a real
        // distance to fly back.
        d.F.Steer(true, Key.D);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 5));
        d.F.Steer(false, Key.D);
        Assert.True(FlyDinoFixture.Flat(d.Dino.Transform.Position, d.Dino.HomePosition) > 5f);
        // The standing object is hidden while the dinosaur is away and must be back once it rests,
        // which the last line checks.
        Assert.False(d.Dino.standing!.ActiveSelf);

        var homing = d.Dino.GetComponent<FlyDinoBackToHome>()!;
        int descentFrames = 0;
        // The callback checks the path on each frame and also serves as the stop condition. It has
        // to test the state first, because after the landing the flight rules no longer hold.
        Assert.True(d.Host.StepUntil(() =>
        {
            var p = d.Dino.Transform.Position;
            // At flight height until it stands above the perch; from there straight down.
            if (d.Dino.CurrentState != FlyDinoState.BackToHome) return true;
            // toHome separates the two legs: false while flying level towards the perch, true for
            // the straight descent.
            if (!homing.toHome) Assert.Equal(d.Dino.FlyStartPosition.Y, p.Y, 4);
            else
            {
                descentFrames++;
                Assert.True(FlyDinoFixture.Flat(p, d.Dino.HomePosition) < 0.011f);
            }
            return false;
        }, 8));
        Assert.Equal(FlyDinoState.Idle, d.Dino.CurrentState);
        // Frames are counted at 60 a second, with two of slack on either side for the frames on
        // which the leg begins and ends.
        Assert.InRange(descentFrames, FlyDino.DescentDuration * 60 - 2, FlyDino.DescentDuration * 60 + 2);
        Assert.Equal(d.Dino.HomePosition, d.Dino.Transform.Position);
        Assert.True(d.Dino.standing.ActiveSelf);
    }

    [Fact]
    public void ZoneContact_RaisesOnlyWhileTheDinosaurRests()
    {
        // The player starts 12 units from the perch, outside the zone, so the first contact is
        // made by the test itself.
        using var d = new FlyDinoFixture(flyDuration: 0.3f, playerAt: new Vector3(0f, 0f, -8f));
        int raised = 0;
        FlyDino.OnPlayerInteracted += () => raised++;
        // Warping moves the player at once; the three steps give the zone time to notice him
        // entering or leaving.
        void WalkTo(Vector3 p)
        {
            d.Player.Movement.Agent.Warp(p);
            d.F.Step(3);
        }
        // Two units beside the perch is inside the zone, and the dinosaur is resting, so this
        // contact counts.
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(2f, 0f, 0f));
        Assert.Equal(1, raised);

        d.Board();
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 5));
        // The player waits at the perch while it comes home and settles down on it.
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(-2f, 0f, 0f));
        Assert.True(d.Host.StepUntil(() => d.Dino.Transform.Position.Y < 2f, 5));
        // Leaving and coming back makes a fresh contact while the dinosaur is still settling.
        // Merely standing there would not show that an entry is ignored.
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(20f, 0f, 0f));
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(-2f, 0f, 0f));
        Assert.Equal(FlyDinoState.BackToHome, d.Dino.CurrentState);
        Assert.Equal(1, raised);

        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.Idle, 5));
        // The same leave and return, now with the dinosaur at rest, raises the event a second
        // time.
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(20f, 0f, 0f));
        WalkTo(FlyDinoFixture.DinoHome + new Vector3(-2f, 0f, 0f));
        Assert.Equal(2, raised);
    }

    [Fact]
    public void HiddenUntilTheTutorialIsPlayed()
    {
        using var d = new FlyDinoFixture(tutorialDone: false);
        Assert.False(d.Dino.GameObject.ActiveSelf);
        // Hidden but still registered as the instance, so code that uses FlyDino.Instance finds an
        // inactive object and not null.
        Assert.Same(d.Dino, FlyDino.Instance);
    }
}

/// <summary>
/// Covers the worker's side: the two jump states, where he comes down, and the Space key that
/// starts and ends a ride.
/// </summary>
public class FlyDinoJumpTests
{
    [Fact]
    public void StateChanges_AreRefusedWhileBoardingAndLanding()
    {
        using var d = new FlyDinoFixture(flyDuration: 10f);
        d.Dino.Active(null);
        // Ten steps in, the boarding is still under way. A refused change is silent: ChangeState
        // returns and the state stays as it was, even for Dead.
        d.F.Step(10);
        foreach (var key in new[] { WorkerStateKey.Idle, WorkerStateKey.Dead, WorkerStateKey.TakeItem, WorkerStateKey.JumpOutFlyDino })
        {
            d.Player.ChangeState(key);
            Assert.Equal(WorkerStateKey.JumpInFlyDino, d.Player.CurrentState);
        }
        // Refusing must not block the state's own end: the jump still finishes in Idle, with the
        // dinosaur flying.
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.Idle, 2));
        Assert.Equal(FlyDinoState.Fly, d.Dino.CurrentState);

        d.Player.JumpOutFlyDino();
        d.F.Step(10);
        foreach (var key in new[] { WorkerStateKey.Idle, WorkerStateKey.Dead, WorkerStateKey.JumpInFlyDino })
        {
            d.Player.ChangeState(key);
            Assert.Equal(WorkerStateKey.JumpOutFlyDino, d.Player.CurrentState);
        }
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.Idle, 2));
        Assert.False(d.Player.IsFlying);
    }

    [Fact]
    public void Landing_OnOpenGround_IsBelowTheRider_AndGivesTheWorkerBackItsFeet()
    {
        using var d = new FlyDinoFixture(flyDuration: 10f);
        d.Board();
        d.F.Steer(true, Key.D);
        d.Host.StepSeconds(0.4);
        d.F.Steer(false, Key.D);
        // During the ride the worker's position is the ground point under the dinosaur, so it
        // already is the landing place to expect.
        var below = d.Player.Transform.Position;
        d.Player.JumpOutFlyDino();
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.Idle, 2));

        var landed = d.Player.Transform.Position;
        Assert.True(FlyDinoFixture.Flat(landed, below) < 0.5f);
        Assert.Null(d.Player.Transform.Parent);
        // The model goes back under the worker with a zero offset; if any were left, the body
        // would be drawn away from the feet.
        Assert.Same(d.Player.Transform, d.PlayerModel.Parent);
        Assert.Equal(Vector3.Zero, d.PlayerModel.LocalPosition);
        Assert.True(d.Player.Movement.Agent.Enabled);
        Assert.Null(d.Player.FlyDino);
        Assert.Equal(FlyDinoState.BackToHome, d.Dino.CurrentState);
        // On foot again: the stick walks the caveman, the dinosaur no longer follows it.
        var dinoAt = d.Dino.Transform.Position;
        // The key is pressed after the landing to show who listens to it now. The worker must move
        // towards negative Z, while the dinosaur may cover at most 4.6 units, which is 0.3 seconds
        // of its own flight home plus a margin.
        d.F.Steer(true, Key.S);
        d.Host.StepSeconds(0.3);
        Assert.True(d.Player.Transform.Position.Z < landed.Z - 0.5f);
        Assert.True(Vector3.Distance(dinoAt, d.Dino.Transform.Position) < 15f * 0.3f + 0.1f);
    }

    [Theory]
    [InlineData(3f, true)]   // a building: walkable ground within 5 units
    [InlineData(8f, false)]  // a wide pond: none within 5, the nearest shore further away
    public void Landing_OverSomethingUnwalkable_IsOnTheNearestWalkableGround(float obstacleRadius, bool withinFive)
    {
        using var d = new FlyDinoFixture(flyDuration: 10f);
        var block = d.World.CreateObject("Block");
        block.Transform.Position = new Vector3(0f, 0f, -10f);
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = obstacleRadius;
        d.F.Step();
        // The obstacle only counts once the navigation data has been built with it in place, so
        // the build follows the step and is verified before the flight.
        d.World.Navigation.Build();
        Assert.False(d.World.Navigation.IsWalkable(block.Transform.Position));

        d.Board();
        d.F.Steer(true, Key.S);
        // At 15 units a second a frame moves the dinosaur 0.25 units, so it cannot jump across the
        // 0.6 wide window around the block's centre.
        Assert.True(d.Host.StepUntil(() => FlyDinoFixture.Flat(d.Player.Transform.Position, block.Transform.Position) < 0.3f, 3));
        d.F.Steer(false, Key.S);
        d.Player.JumpOutFlyDino();
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.Idle, 2));

        var landed = d.Player.Transform.Position;
        Assert.True(d.World.Navigation.IsWalkable(landed));
        float fromCentre = FlyDinoFixture.Flat(landed, block.Transform.Position);
        // The landing must be close to the obstacle's rim: 2.5 to 4.5 units from the centre for
        // radius 3, and 7.5 to 9.5 for radius 8.
        Assert.InRange(fromCentre, obstacleRadius - 0.5f, obstacleRadius + 1.5f);
        // With a search radius of 5 the limit is 5.3. The small obstacle's rim lies inside it and
        // the large one's outside, so the second row shows that the search goes on beyond its
        // first radius.
        Assert.Equal(withinFive, fromCentre <= WorkerJumpOutFlyDino.LandSearchRadius + 0.3f);
    }

    [Fact]
    public void LevelWonInTheSaddle_PutsTheRiderOnHisFeetForTheRunToTheBuilding()
    {
        // The fixture's player has no ending state of its own, so it is added through the extra
        // hook before the first step.
        using var d = new FlyDinoFixture(flyDuration: 30f, extra: go => go.AddComponent<WorkerEnding>());
        d.Board();
        d.F.Steer(true, Key.D);
        d.Host.StepSeconds(0.3);
        d.F.Steer(false, Key.D);
        // Unlike the two jumps, sitting in the saddle does not refuse this change. No step
        // follows, so the whole dismount (parent, model, agent and the dinosaur's return) has to
        // happen within the call.
        d.Player.ChangeState(WorkerStateKey.Ending);

        Assert.Equal(WorkerStateKey.Ending, d.Player.CurrentState);
        Assert.False(d.Player.IsFlying);
        Assert.Null(d.Player.Transform.Parent);
        Assert.Same(d.Player.Transform, d.PlayerModel.Parent);
        Assert.True(d.Player.Movement.Agent.Enabled);
        Assert.True(d.World.Navigation.IsWalkable(d.Player.Transform.Position));
        Assert.Equal(FlyDinoState.BackToHome, d.Dino.CurrentState);
    }

    [Fact]
    public void LandingPoint_WithNoWalkableGroundAtAll_IsRightBelow()
    {
        // A bare host in which no navigation has been set up, so the search finds nothing and the
        // start point comes back unchanged.
        using var host = new HeadlessHost();
        var from = new Vector3(3f, 0f, 4f);
        Assert.Equal(from, WorkerJumpOutFlyDino.LandingPoint(host.World.Navigation, from));
    }

    [Fact]
    public void SpaceKey_BoardsARestingDinosaur_AndJumpsOffWhenRiding()
    {
        using var d = new FlyDinoFixture(flyDuration: 10f);
        // The key is down for exactly one step, so it counts as a single press; held longer, it
        // could also be read in a later state.
        d.Host.Input.SetKey(Key.Space, true);
        d.F.Step();
        d.Host.Input.SetKey(Key.Space, false);
        Assert.Equal(WorkerStateKey.JumpInFlyDino, d.Player.CurrentState);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.Fly, 2));
        d.F.Step(5);

        // The same key now ends the ride, since the player is in the saddle. The outcome depends
        // on the state and not on the key.
        d.Host.Input.SetKey(Key.Space, true);
        d.F.Step();
        d.Host.Input.SetKey(Key.Space, false);
        Assert.Equal(WorkerStateKey.JumpOutFlyDino, d.Player.CurrentState);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 2));
    }

    [Fact]
    public void SpaceKey_LeavesAHiddenDinosaurAlone()
    {
        using var d = new FlyDinoFixture(tutorialDone: false);
        d.Host.Input.SetKey(Key.Space, true);
        // Three steps with the key held, so that a late reaction would show too.
        d.F.Step(3);
        Assert.Equal(WorkerStateKey.Idle, d.Player.CurrentState);
        Assert.False(d.Player.IsFlying);
    }
}

/// <summary>
/// Covers fighting from the saddle compared with fighting on foot: spears per throw, reuse of
/// spears, who turns to the target, and axe damage.
/// </summary>
public class FlyDinoCombatTests
{
    /// <summary>
    /// Gives the player a spear to throw, built as a child of his object, and returns it so that
    /// the caller can leave it out when counting. The object must already carry WorkerAttackAnimal,
    /// which holds because the fixture runs its extra hook after creating the worker.
    /// </summary>
    private static AutoProjectile SpearSetup(GameObject go)
    {
        var spear = go.World.CreateObject("SpearTemplate", go.Transform);
        spear.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
        spear.AddComponent<CapsuleCollider>().IsTrigger = true;
        spear.AddComponent<Rigidbody>();
        var template = spear.AddComponent<AutoProjectile>();
        // Switched off, because it is only the pattern for thrown spears and must not fly, hit or
        // be found as a live one.
        spear.SetActive(false);
        var attack = go.GetComponent<WorkerAttackAnimal>()!;
        attack.spearProjectile = template;
        // The clip lasts 0.6 seconds and its event at 0.3 releases the spear, so a spear is out
        // halfway through the throw.
        attack.spearAttackClip = new AnimationClip("throw", 0.6f).Event(WorkerAttackAnimal.ThrowDoneEvent, 0.3f);
        return template;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThrownSpears_GoAwayAfterSticking_AndVolleysFromTheSaddleThrowTheSameSpearsAgain(bool riding)
    {
        AutoProjectile template = null!;
        using var d = new FlyDinoFixture(flyDuration: 60f, extra: go => template = SpearSetup(go));
        if (riding) d.Board();
        // A thousand points keep the target alive through the whole run, so that throwing never
        // stops.
        var target = d.F.Target(d.Player.Transform.Position + new Vector3(0f, 0f, 2.5f), AttackTargetType.Animal, health: 1000);
        // Twelve units high, so that both throws from the ground and throws from the saddle meet
        // it.
        target.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 12f, 1.5f);
        int throws = 0;
        WorkerAttackAnimal.OnWorkerAttack += _ => throws++;
        var seen = new HashSet<AutoProjectile>();
        // Twelve seconds at 60 frames, several times the three seconds a stuck spear stays, so
        // reuse has time to show.
        for (int i = 0; i < 60 * 12; i++)
        {
            d.F.Step();
            // Live spears are gathered on each frame into a set. A reused spear is the same object
            // and adds nothing, so the set's size is the number of different spears ever thrown.
            foreach (var p in d.World.FindObjectsOfType<AutoProjectile>()) if (p != template) seen.Add(p);
        }
        Assert.True(throws >= 8, $"only {throws} throws");
        Assert.True(target.Health.Health < 1000);
        var kept = d.World.FindObjectsOfType<AutoProjectile>(includeInactive: true).Where(p => p != template).ToList();
        // A throw's spears stick, go after 3 s and come back in a later throw: never more than the throws in the air
        // need (a spear each on foot, five a volley from the saddle).
        int perThrow = riding ? 5 : 1;
        // The limit is 6 spears on foot and 30 from the saddle, however many throws were made; a
        // new spear for each throw would soon pass it on foot.
        Assert.True(seen.Count <= perThrow * 6, $"{seen.Count} spears for {throws} throws");
        Assert.True(riding || throws > seen.Count, $"{seen.Count} spears for {throws} throws on foot: none thrown again");
        // Inactive spears are included in kept, so equal counts mean that the spears seen were put
        // away for later and not destroyed.
        Assert.Equal(seen.Count, kept.Count);
        Assert.All(kept, p => Assert.True(p.recycle));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void OneThrow_ReleasesFiveSpearsFromTheSaddle_OneOnFoot(bool riding, int spears)
    {
        AutoProjectile template = null!;
        using var d = new FlyDinoFixture(flyDuration: 30f, extra: go =>
        {
            var spear = go.World.CreateObject("SpearTemplate", go.Transform);
            spear.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
            spear.AddComponent<CapsuleCollider>().IsTrigger = true;
            spear.AddComponent<Rigidbody>();
            template = spear.AddComponent<AutoProjectile>();
            spear.SetActive(false);
            var attack = go.GetComponent<WorkerAttackAnimal>()!;
            attack.spearProjectile = template;
            attack.spearAttackClip = new AnimationClip("throw", 0.6f).Event(WorkerAttackAnimal.ThrowDoneEvent, 0.3f);
        });
        if (riding) d.Board();
        // To the side, so the dinosaur (and not the caveman) has to turn to face it.
        var here = d.Player.Transform.Position;
        var dino = d.F.Target(here + new Vector3(2.5f, 0f, 0f), AttackTargetType.Animal, health: 50);
        var dinoYaw = d.Dino.Transform.Rotation;
        var ownYaw = d.Player.Transform.LocalRotation;
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.AttackAnimal, 1));
        // The spear leaves at 0.3 seconds and the clip ends at 0.6, so at 0.4 exactly one throw
        // has been released.
        d.Host.StepSeconds(0.4);

        var thrown = d.World.FindObjectsOfType<AutoProjectile>().Where(p => p != template).ToList();
        Assert.Equal(spears, thrown.Count);
        // Each spear of a volley has an aim of its own.
        Assert.Equal(spears, thrown.Select(p => p.Transform.Rotation).Distinct().Count());
        if (riding)
        {
            // In the saddle the turning is left to the mount: the dinosaur's rotation changes by
            // more than 5 degrees, while the rider's local rotation stays as it was.
            Assert.True(Mathx.Angle(dinoYaw, d.Dino.Transform.Rotation) > 5f);
            Assert.Equal(ownYaw, d.Player.Transform.LocalRotation);
            // Thrown from up in the saddle, not from the feet below it.
            Assert.All(thrown, p => Assert.True(p.Transform.Position.Y > 3f || p.IsStuck));
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AxeSwing_HitsTwiceAsHardFromTheSaddle(bool riding, int perSwing)
    {
        using var d = new FlyDinoFixture(flyDuration: 30f);
        if (riding) d.Board();
        var tree = d.F.Target(d.Player.Transform.Position + new Vector3(0f, 0f, 1.5f), AttackTargetType.Tree, health: 20);
        // The wait ends on the first frame with damage, so what is measured is a single swing: 19
        // points left on foot, 18 from the saddle.
        Assert.True(d.Host.StepUntil(() => tree.Health.Health < 20, 2));
        Assert.Equal(20 - perSwing, tree.Health.Health);
    }
}

/// <summary>
/// Covers the view during a ride: the point the camera follows, and the fading of things that block
/// the sight of the rider.
/// </summary>
public class FlyDinoCameraTests
{
    [Fact]
    public void WhileRiding_TheCameraFollowsTheRiderUpThere_AndKeepsHimAndHisMountInSight()
    {
        using var d = new FlyDinoFixture(flyDuration: 30f);
        var point = d.World.CreateObject("PlayerCameraPoint").AddComponent<PlayerCameraPoint>();
        point.target = d.Player.Transform;
        var cam = d.World.CreateObject("Main Camera");
        var fader = cam.AddComponent<OccluderFader>();
        fader.target = d.Player.Transform;
        // Stands in for a camera rig: the camera is set from the follow point before each step, so
        // the fader works with a fresh position. While the player rides, each frame also checks
        // that no part of the mount was faded.
        void Follow(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                cam.Transform.Position = point.Transform.Position + GameplayScene.CameraOffset;
                d.F.Step();
                if (!d.Player.IsFlying) continue;
                foreach (var r in fader.Occluders) Assert.False(r.Transform.IsChildOf(d.Dino.Transform), $"{r.Name} of the mount was faded");
            }
        }
        Follow(5);
        // On foot the follow point is at ground height, the baseline for the raised one checked
        // after boarding.
        Assert.Equal(0f, point.Transform.Position.Y, 3);

        d.Board();
        // Wings across the line down to his feet, whichever way it flies.
        foreach (var key in new[] { Key.D, Key.S, Key.A })
        {
            d.F.Steer(true, key);
            Follow(40);
            d.F.Steer(false, key);
        }
        // In flight the point rises to the dinosaur's height plus riderHeight, although the worker
        // object it targets stays on the ground.
        Assert.Equal(d.Dino.Transform.Position.Y + d.Dino.riderHeight, point.Transform.Position.Y, 3);

        // Something between the camera and the rider up on the dinosaur's back is faded.
        var rider = d.Dino.Transform.Position + Vector3.UnitY * 1.5f;
        var cloud = d.World.CreateObject("Cloud");
        // Halfway along the line from the rider to the camera, and scaled up to 3 units so that
        // the line still crosses it after small movements.
        cloud.Transform.Position = Vector3.Lerp(rider, cam.Transform.Position, 0.5f);
        cloud.Transform.LocalScale = new Vector3(3f);
        var cloudRenderer = cloud.AddComponent<MeshRenderer>().Set(Mesh.Primitive(MeshKind.Box), new Material("Cloud"));
        Follow(2);
        Assert.Contains(cloudRenderer, fader.Occluders);
    }
}
