/*
 * Checks quests as data: how a template's tutorial entries are parsed and refused, whether the
 * shipped levels teach in order and point at the right objects, and what survives a restart.
 * Parsing tests put one quest into a small fixed template, so the quest is the only thing that
 * varies. The layout tests load the real templates through LevelTemplate.Load and name the level
 * and quest when something is off. The restart test copies two saved strings from one world into
 * another.
 */
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>The quests as the level templates give them, and what a restart keeps of them.</summary>
public sealed class TutorialTemplateTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert the
    /// quest. The cases below rely on what is here: a map of radius 18, one Factory1 slot, and no
    /// dinosaur, trader, flying dinosaur or magical ally.
    /// </summary>
    private static string Template(string quest) => $$"""
        {
          "map": { "x": 0, "z": 0, "radius": 18 },
          "player": { "x": 0, "z": -6 },
          "blocks": [ { "Type": "Wood", "Number": 5 } ],
          "tutorial": [ {{quest}} ],
          "objects": [
            {"kind": "MainBuilding", "x": 5, "z": 5},
            {"kind": "FactorySlot", "x": 8, "z": 0, "type": "Factory1"}
          ]
        }
        """;

    /// <summary>
    /// Each row has one flaw, the path of the field to be blamed and a piece of the message. A
    /// target at x 40 lies outside the radius of 18, and Factory3 is refused because the template
    /// has only a Factory1 slot. Kinds that need an object on the map are blamed on the kind, not
    /// on the target.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "Juggle", "target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "unknown quest kind")]
    [InlineData("""{"target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "missing")]
    [InlineData("""{"kind": "CutTree"}""", "tutorial[0].target", "missing")]
    [InlineData("""{"kind": "CutTree", "target": {"x": 1}}""", "tutorial[0].target.z", "missing")]
    [InlineData("""{"kind": "CutTree", "target": {"x": 40, "z": 0}}""", "tutorial[0].target", "outside the map")]
    [InlineData("""{"kind": "CutTree", "target": {"x": 1, "z": 1}, "woods": 10}""", "tutorial[0].woods", "unknown field")]
    [InlineData("""{"kind": "CutTree", "target": {"x": 1, "z": 1}, "icon": "Banana"}""", "tutorial[0].icon", "unknown icon")]
    [InlineData("""{"kind": "UpgradeFactory", "target": {"x": 8, "z": 0}, "factory": "Factory3"}""", "tutorial[0].factory", "no Factory3 slot")]
    [InlineData("""{"kind": "UpgradeFactory", "target": {"x": 8, "z": 0}}""", "tutorial[0].factory", "missing")]
    [InlineData("""{"kind": "HuntDinor", "target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "Dinosaur")]
    [InlineData("""{"kind": "Trade", "target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "Trader")]
    [InlineData("""{"kind": "CutTree", "target": {"x": 1, "z": 1}, "wood": 0}""", "tutorial[0].wood", "outside")]
    [InlineData("""{"kind": "FlyDino", "target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "FlyingDinosaur")]
    [InlineData("""{"kind": "Magical", "target": {"x": 1, "z": 1}}""", "tutorial[0].kind", "MagicalAlly")]
    public void ABadQuest_IsRefused_NamingTheFileAndTheField(string quest, string field, string problem)
    {
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.Parse(Template(quest), "Levels/LevelX.json"));
        Assert.Equal("Levels/LevelX.json", e.File);
        // The field must match exactly, while the message need only contain the words in any case,
        // so wording can change without breaking the rows.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AQuest_TakesTheKindsDefaults_WhereTheTemplateGivesNone()
    {
        var t = LevelTemplate.Parse(Template("""{"kind": "CutTree", "target": {"x": 1, "z": 2}, "wood": 7}"""), "Levels/LevelX.json");
        var quest = Assert.Single(t.Tutorial);
        // The default description is built from the amount, so the 7 from the template appears in
        // the text.
        Assert.Equal("Chop 7 wood", quest.Description);
        Assert.Equal(QuestIcons.Axe, quest.Icon);
        // The template gives no index; the first quest in the list gets 1.
        Assert.Equal(1, quest.StepIndex);
        Assert.Equal(7, quest.Amount);
        // Templates give only x and z, so the target lies on the ground at height 0.
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), quest.Target);
    }

    [Fact]
    public void TheFirstLevels_TeachInOrder_EachQuestWithAnIconOfItsOwn_AndEachEndsWithTheLevelsGoal()
    {
        using var game = new GameplayWorld();
        // Kept across the levels, so step numbers must rise through all four and not start over in
        // each.
        int lastStep = 0;
        var taught = new List<int>();
        for (int level = 1; level <= 4; level++)
        {
            var quests = LevelTemplate.Load(game.World, level).Tutorial;
            Assert.Equal("LevelFinish", quests[^1].Kind);
            // Equal counts mean that no icon is used twice within a level. The same icon may come
            // back in another level.
            Assert.Equal(quests.Count, quests.Select(q => q.Icon).Distinct().Count());
            foreach (var q in quests)
            {
                Assert.True(q.StepIndex > lastStep, $"level {level}: quest {q.Source} is numbered {q.StepIndex} after {lastStep}");
                lastStep = q.StepIndex;
                Assert.InRange(q.Description.Length, 1, 24);
                if (q.Kind != "LevelFinish") taught.Add(TeachingPlace(q));
            }
        }
        // Spread over the levels, the quests come in the teaching order: wood, the first factory, more wood, products,
        // the second factory, the hunt, meat, a worker, sales, the ride, the meteor strike, a further factory.
        Assert.Equal(taught.OrderBy(p => p), taught);
        // Order alone would also hold with a lesson left out, so all 12 places must occur.
        Assert.Equal(12, taught.Distinct().Count());
    }

    /// <summary>
    /// Gives a quest its place in the teaching order. The guarded factory cases must come before
    /// the plain UpgradeFactory case, which takes every other factory: Factory1 gives 2, Factory2
    /// gives 5, any other 12.
    /// </summary>
    private static int TeachingPlace(LevelTutorialPlacement q) => q.Kind switch
    {
        "CutTree" => 1,
        "UpgradeFactory" when q.Factory == FactoryType.Factory1 => 2,
        "GetTreeForFactory" => 3,
        "MakeOil" => 4,
        "UpgradeFactory" when q.Factory == FactoryType.Factory2 => 5,
        "HuntDinor" => 6,
        "TakeMeat" => 7,
        "BuyAWorker" => 8,
        "Trade" => 9,
        "FlyDino" => 10,
        "Magical" => 11,
        "UpgradeFactory" => 12,
        _ => throw new ArgumentOutOfRangeException(nameof(q), q.Kind, "not a teaching quest of the first levels"),
    };

    [Fact]
    public void EveryLevelsQuest_PointsAtWhatItTeaches_WhereTheTemplatePutsIt()
    {
        // The quest camera and the pointing marker go to the target: a layout moved without its quests shows empty ground.
        using var game = new GameplayWorld();
        for (int level = 1; level <= Gameplay.TotalLevelNumber; level++)
        {
            var t = LevelTemplate.Load(game.World, level);
            foreach (var q in t.Tutorial)
            {
                // Finds the object a quest is about, taking the first of its sort in the template.
                // Kinds without a case here give null and are skipped below, as is a level that
                // has no such object.
                LevelPlacement? shown = q.Kind switch
                {
                    "FlyDino" => t.FlyingDinosaurs.FirstOrDefault(),
                    "Magical" => t.MagicalAllies.FirstOrDefault(),
                    "UpgradeFactory" => t.FactorySlots.FirstOrDefault(s => s.Data.Type == q.Factory),
                    "BuyAWorker" => t.UpgradeBuildings.FirstOrDefault(),
                    "Trade" => t.Traders.FirstOrDefault(),
                    "LevelFinish" => t.MainBuildings.FirstOrDefault(),
                    _ => null,
                };
                if (shown == null) continue;
                // Distance is measured on the ground, leaving height out. A target at (8, 0) for
                // an object at (9, 1) is 1.41 off and passes; for one at (9.5, 1) it is 1.80 off
                // and fails.
                float off = System.Numerics.Vector2.Distance(new(q.Target.X, q.Target.Z), new(shown.Position.X, shown.Position.Z));
                Assert.True(off <= 1.5f, $"level {level}: quest {q.Source} ({q.Kind}) points {off:0.0} from {shown.Source} at {shown.Position}");
            }
        }
    }

    [Fact]
    public void AQuestLeftMidWay_ResumesAfterARestart_WithItsCountTakenAnew()
    {
        // The first quest is marked as done in the profile, so the runner begins with the second,
        // the one to be left half finished.
        var saved = new UserData { Level = 2, PlayNumber = 1, IsTutorial_BuildFactory1Complete = true };
        string profile, stack;
        using (var first = new QuestWorld(2, saved, QuestWorld.Quest("UpgradeFactory"), QuestWorld.Quest("GetTreeForFactory", 2), QuestWorld.Quest("LevelFinish", 3)))
        {
            first.Started();
            Assert.IsType<StepTutorialGetTreeForFactory>(first.Tutorial.Current);
            first.TourOver();
            first.Give(ItemType.Wood, 4);
            Assert.Equal(4, first.Tutorial.Current!.ProgreessAmount);
            first.Host.Step(2);
            // Both saves are copied out as strings while the first world still exists. Only these
            // two, the profile and the carried stack, pass to the second world.
            profile = first.Game.Store.GetString(Profile.SaveKey);
            stack = first.Game.Store.GetString(Player.SAVE_ITEM_KEY);
        }
        var game = new GameplayWorld();
        // The strings must be in the store before the QuestWorld is built, as that is when the
        // level and the player are set up from them.
        game.Store.SetString(Profile.SaveKey, profile);
        game.Store.SetString(Player.SAVE_ITEM_KEY, stack);
        using var again = new QuestWorld(game, 2, QuestWorld.Quest("UpgradeFactory"), QuestWorld.Quest("GetTreeForFactory", 2), QuestWorld.Quest("LevelFinish", 3));
        again.Started();
        var step = Assert.IsType<StepTutorialGetTreeForFactory>(again.Tutorial.Current);
        // The four logs come back with the carried stack, and the quest counts them again when it
        // starts.
        Assert.Equal(4, step.ProgreessAmount);
        // The bar shows the recovered count against the default goal of 10, so the display is
        // checked along with the quest.
        Assert.Equal("4 / 10", again.Bar.progressText!.Chars.ToString());
    }
}
