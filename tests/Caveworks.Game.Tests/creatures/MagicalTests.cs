/*
 * Runs the magic ally's strike inside full gameplay scenes and checks its timing, its victims, its
 * button and its template rules. Scene builds a level from a small JSON template holding the
 * objects a test asks for, while other tests use the level's own content through BuildScene. A
 * strike starts with Magical.Active or the meteor button, and the tests then step the host and
 * read the light, cameras, figure and dinosaurs. Clock places those readings at times counted from
 * the strike's start. Several tests listen to static events and unsubscribe before they finish.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.creatures;

/// <summary>The magic ally's strike in a gameplay scene: its timings, the light, the cameras, the dinosaurs and the zone.</summary>
public sealed class MagicalTests
{
    private const string Ally = "{\"kind\": \"MagicalAlly\", \"x\": -5, \"z\": 2}";
    /// <summary>
    /// Patrols between two points either side of the spawn: Dino(10f) stands at (10, -8) and walks
    /// between (9, -8) and (11, -7).
    /// </summary>
    private static string Dino(float x) =>
        $"{{\"kind\": \"Dinosaur\", \"x\": {x}, \"z\": -8, \"patrol\": [{{\"x\": {x - 1}, \"z\": -8}}, {{\"x\": {x + 1}, \"z\": -7}}]}}";

    // A level past the reveal, so the dinosaurs stand as built; the ally's tutorial has been played.
    private static (GameplayWorld Game, GameplaySceneParts Parts) Scene(params string[] objects)
    {
        var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1, IsTutorial_MagicalComplete = true });
        var json = "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 20 }, \"player\": { \"x\": 0, \"z\": -12 }, \"objects\": [" + string.Join(",", objects) + "] }";
        var template = LevelTemplate.Parse(json, "Levels/Level6.json");
        var parts = GameplayScene.Build(game.World, template, Gameplay.TemplatePath(6));
        // One step lets the scene's components start before a test looks them up.
        game.Host.Step();
        return (game, parts);
    }

    // Steps to a time counted from the start of the strike.
    private sealed class Clock(HeadlessHost host)
    {
        private readonly float start = host.World.Time.Time;
        public void At(float seconds) => host.StepSeconds(seconds - (host.World.Time.Time - start));
    }

    [Fact]
    public void Strike_DimsRisesCastsRainsAndKills_OnItsTimetable_ThenRestoresTheSceneLight()
    {
        var (game, parts) = Scene(Ally, Dino(10f), Dino(13f));
        // The returned tuple cannot be disposed itself, so the caller takes ownership of the world
        // here.
        using var _ = game;
        var ally = Magical.Instance!;
        var attack = ally.GetComponent<MagicalAttack>()!;
        var brain = parts.Camera.GetComponent<CameraBrain>()!;
        var dinos = BaseManager.Instance!.Dinosaurs;
        Assert.Equal(2, dinos.Length);
        // The strike brings back the scene's own light, not whatever it was when the strike began.
        parts.Sun.Intensity = 0.6f;
        int ends = 0, first = 0, newest = 0;
        Action ended = () => ends++;
        MagicalAttack.OnEnd += ended;
        float f = ally.FlyDuration;
        // The phases run in sequence: rise, hover, cast, shower, then the kill. The aftermath and
        // a descent as long as the rise follow, giving the end time below. The later checks sit
        // 0.05 to 0.1 seconds either side of these moments to allow for frame rounding.
        float kill = f + attack.hoverSeconds + attack.castSeconds + attack.showerSeconds;
        float end = kill + attack.aftermathSeconds + f;

        // This completion is replaced by the second call below and must never run, which is why
        // the final counts expect 0 for first and 1 for newest.
        ally.Active(() => first++);
        var clock = new Clock(game.Host);
        clock.At(0.1f);
        Assert.Equal(MagicalState.Attacking, ally.CurrentState);
        Assert.Same(attack.viewMagicalCamera, brain.ActiveCamera);
        // Calling again mid-strike only hands it the newest completion.
        ally.Active(() => newest++);

        clock.At(f / 2f);
        // Halfway through the rise both light and height must lie strictly between their end
        // values, which rules out a jump straight to the target.
        Assert.InRange(parts.Sun.Intensity, attack.dimIntensity + 0.01f, 0.6f - 0.01f);
        Assert.InRange(ally.model!.LocalPosition.Y, 0.1f, ally.FlyHeight - 0.1f);
        clock.At(f + 0.05f);
        Assert.Equal(attack.dimIntensity, parts.Sun.Intensity, 3);
        Assert.Equal(ally.FlyHeight, ally.model!.LocalPosition.Y, 2);
        Assert.False(attack.effectFx!.ActiveSelf);
        clock.At(f + attack.hoverSeconds + 0.05f);
        Assert.True(attack.effectFx.ActiveSelf);
        Assert.False(attack.meoteor!.GameObject.ActiveSelf);

        clock.At(f + attack.hoverSeconds + attack.castSeconds + 0.05f);
        Assert.True(attack.meoteor.GameObject.ActiveSelf);
        Assert.Same(attack.viewDinoCamera, brain.ActiveCamera);
        Assert.All(attack.meoteor.ribs, r => Assert.True(r!.GameObject.ActiveSelf));

        clock.At(kill - 0.05f);
        // Just before the kill time the meteors are already falling, yet no dinosaur may be dead;
        // a tenth of a second later both must be.
        Assert.All(dinos, d => Assert.False(d.IsDead));
        clock.At(kill + 0.05f);
        Assert.All(dinos, d => Assert.Equal(AnimalStateKey.Dead, d.CurrentState));

        clock.At(end - 0.1f);
        Assert.Equal((0, 0, 0), (first, newest, ends));
        Assert.Equal(MagicalState.Attacking, ally.CurrentState);
        clock.At(end + 0.05f);
        // The event is static, so a handler left attached would outlive this world and go on
        // counting strikes from other tests.
        MagicalAttack.OnEnd -= ended;
        Assert.Equal((0, 1, 1), (first, newest, ends));
        Assert.Equal(MagicalState.Idle, ally.CurrentState);
        Assert.Equal(parts.Gameplay.LightIntensity, parts.Sun.Intensity, 3);
        // Keeps the check above meaningful: if the scene's own intensity were 0.6 as well, it
        // could not tell which of the two values was restored.
        Assert.NotEqual(0.6f, parts.Gameplay.LightIntensity);
        Assert.False(attack.meoteor.GameObject.ActiveSelf);
        Assert.False(attack.effectFx.ActiveSelf);
        Assert.Equal(0f, ally.model.LocalPosition.Y, 3);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, ally.model.LocalRotation)), 3);
        game.Host.StepSeconds(1.5f);
        Assert.Same(parts.PlayerCamera, brain.ActiveCamera);
    }

    [Fact]
    public void Strike_KillsEveryLivingDinosaurInOneFrame_TheChasingOneToo_AndTheDeadOnesStayDeadOnce()
    {
        var (game, _) = Scene(Ally, Dino(8f), Dino(11f), Dino(14f));
        using var __ = game;
        var dinos = BaseManager.Instance!.Dinosaurs;
        var deaths = new List<(Animal Dino, int Frame)>();
        Action<Animal> died = d => deaths.Add((d, game.World.Time.FrameCount));
        Animal.OnDead += died;
        // Kills the third dinosaur before the strike, then empties the list, so any later entry
        // for it would mean it died twice.
        dinos[2].TakeDamage(1000, dinos[2].Transform);
        deaths.Clear();
        // Sends one dinosaur after the player, so the strike meets both a chasing and an
        // undisturbed one.
        dinos[0].Chase(Player.Instance!.Worker);
        game.Host.Step(5);
        Assert.Equal(AnimalStateKey.Chasing, dinos[0].CurrentState);

        Magical.Instance!.Active(null);
        Assert.True(game.Host.StepUntil(() => deaths.Count > 0, 10), "nobody died");
        // Stepping well past the first death gives a late or repeated one time to show up in the
        // list.
        game.Host.StepSeconds(6);
        Animal.OnDead -= died;
        Assert.Equal(new[] { dinos[0], dinos[1] }, deaths.Select(d => d.Dino));
        // A single distinct frame number proves that the two deaths fell in the same step.
        Assert.Single(deaths.Select(d => d.Frame).Distinct());
        Assert.All(dinos, d => Assert.Equal(AnimalStateKey.Dead, d.CurrentState));
    }

    [Fact]
    public void PlayerLeavingTheZoneMidStrike_StopsTheRiseWhereItIs_AndTheFigureStillComesHome()
    {
        var (game, _) = Scene(Ally, Dino(10f));
        using var __ = game;
        var ally = Magical.Instance!;
        var model = ally.model!;
        var player = Player.Instance!;
        int greetings = 0;
        Action greeted = () => greetings++;
        Magical.OnPlayerInteracted += greeted;
        // Moves the navigation agent along with the transform, so the two agree on where the
        // player stands.
        void Put(Vector3 at)
        {
            player.Transform.Position = at;
            player.Worker.Movement.Agent.Warp(at);
        }
        // 1.5 units from the ally is inside its zone and triggers the greeting; the 9 units used
        // later are outside it.
        Put(ally.Transform.Position + new Vector3(1.5f, 0, 0));
        game.Host.StepSeconds(1);
        Assert.Equal(1, greetings);
        Assert.Equal(ally.GreetScale, model.LocalScale.X, 2);

        ally.Active(null);
        game.Host.StepSeconds(ally.FlyDuration / 2f);
        Put(ally.Transform.Position + new Vector3(9f, 0, 0));
        // Allows a moment for the exit from the zone to be noticed before the height and turn are
        // recorded. The full second that follows would finish the rise if it were still running.
        game.Host.StepSeconds(0.2f);
        float height = model.LocalPosition.Y;
        var turned = model.LocalRotation;
        Assert.InRange(height, 0.5f, ally.FlyHeight - 0.5f);
        game.Host.StepSeconds(1);
        Assert.Equal(height, model.LocalPosition.Y, 4);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(turned, model.LocalRotation)), 4);
        // Leaving the zone also undoes the greeting's enlargement, even though the strike is still
        // under way.
        Assert.Equal(1f, model.LocalScale.X, 2);

        // The strike's timetable carries on while the figure hangs at mid-height, so it still
        // returns to Idle, with position and rotation back at rest.
        Assert.True(game.Host.StepUntil(() => ally.CurrentState == MagicalState.Idle, 15), "the strike never ended");
        Magical.OnPlayerInteracted -= greeted;
        Assert.Equal(1, greetings);
        Assert.Equal(0f, model.LocalPosition.Y, 3);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, model.LocalRotation)), 3);
    }

    /// <summary>
    /// Level 3 has no ally at all, while level 6 has one that stays inactive until its tutorial is
    /// played. Both must hide the button without logging a warning.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void MeteorButton_StaysAway_WithoutAnAllyOrBeforeItsTutorial_WithoutAnError(int level, bool tutorialPlayed)
    {
        using var game = new GameplayWorld(new UserData { Level = level, PlayNumber = 1, IsTutorial_MagicalComplete = tutorialPlayed });
        game.BuildScene();
        game.Host.Step(3);
        var button = GameplayUI.Instance!.meoteorSkill!;
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(level >= 4, game.World.FindObjectsOfType<Magical>(includeInactive: true).Count == 1);
        // The pattern does not match a null Instance either, so this holds whether the ally is
        // absent or only inactive.
        Assert.False(Magical.Instance is { GameObject.ActiveInHierarchy: true });
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AllyRevealedAfterTheStart_BlocksTheGroundItStandsOn()
    {
        using var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1 });
        game.BuildScene();
        // Past the first second, whose re-bake requests the level's own bake covers.
        game.Host.StepSeconds(BakeNameshMap.IgnoreRequestsBefore + 0.5f);
        var ally = game.World.FindObjectsOfType<Magical>(includeInactive: true).Single();
        var feet = ally.Transform.Position;
        Assert.False(ally.GameObject.ActiveSelf);
        // The hidden ally must leave its ground walkable; otherwise the blocked result after the
        // reveal would prove nothing.
        Assert.True(game.World.Navigation.IsWalkable(feet));
        // What the ally's tutorial step does.
        Profile.Instance.UserData.IsTutorial_MagicalComplete = true;
        ally.GameObject.SetActive(true);
        // Gives the navigation map time to be baked again around the newly active ally.
        game.Host.Step(2);
        Assert.False(game.World.Navigation.IsWalkable(feet));
        Assert.Same(ally, Magical.Instance);
    }

    [Fact]
    public void MeteorButton_OnALevelWithItsAlly_CallsTheStrike_AndOffersTheVideoWhenItEnds()
    {
        using var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1, IsTutorial_MagicalComplete = true });
        game.BuildScene();
        game.Host.Step();
        var button = GameplayUI.Instance!.meoteorSkill!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal(SkillState.Ready, button.state);
        button.OnUseButtonClicked();
        Assert.Equal(SkillState.Using, button.state);
        Assert.Equal(MagicalState.Attacking, Magical.Instance!.CurrentState);
        // The button leaves Using only when the strike's completion runs, so the ally must already
        // be Idle on the next line.
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Ads, 15), "the button never offered the video");
        Assert.Equal(MagicalState.Idle, Magical.Instance.CurrentState);
    }

    /// <summary>
    /// The cases cover a second ally, named by its index 1, an unknown field, and a missing
    /// required one. Each error must carry the path of the exact entry or field, plus the file name
    /// given to Parse.
    /// </summary>
    [Theory]
    [InlineData(Ally + "," + Ally, "objects[1]")]
    [InlineData("{\"kind\": \"MagicalAlly\", \"x\": -5, \"z\": 2, \"power\": 3}", "objects[0].power")]
    [InlineData("{\"kind\": \"MagicalAlly\", \"x\": -5}", "objects[0].z")]
    public void Template_RefusesASecondAllyOrABadField_NamingIt(string objects, string field)
    {
        var json = "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 20 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [" + objects + "] }";
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.Parse(json, "Levels/Level6.json"));
        Assert.Equal(field, e.Field);
        Assert.Equal("Levels/Level6.json", e.File);
    }
}
