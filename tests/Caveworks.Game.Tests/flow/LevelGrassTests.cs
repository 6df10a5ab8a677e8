/*
 * Checks grass patches from the template text to the finished mesh. Small templates made by Level
 * go through LevelTemplate.Parse, which must refuse bad patches by field name and fill in the
 * default density. Patches then scatter their tufts through AddPoints, and LevelBuilder.Build must
 * gather them, together with Grass decorations, into one QuadTreeGrass mesh. The last test reads
 * the shipped levels and holds each tuft against the map's rim and the solid buildings.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

public class LevelGrassTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the last test spells that type
    /// out in full. Parse gets it only as the name to put in its messages.
    /// </summary>
    private const string File = "Levels/Level4.json";

    /// <summary>
    /// The grass text is spliced in as raw JSON, so a case can pass something that is not a list at
    /// all. The map radius of 10 round the origin is what puts a patch at x 10.5 outside.
    /// </summary>
    private static string Level(string grass, string objects = "") =>
        "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"grass\": " + grass + ", \"objects\": [" + objects + "] }";

    /// <summary>
    /// An error in the list as a whole names grass, one in an entry as a whole names grass[i], and
    /// one in a value adds the field. Misspelt fields are refused instead of being ignored, so a
    /// typing mistake cannot silently leave a default in place.
    /// </summary>
    [Theory]
    [InlineData("{}", "grass")]
    [InlineData("[ 3 ]", "grass[0]")]
    [InlineData("[ { \"z\": 1, \"radius\": 2 } ]", "grass[0].x")]
    [InlineData("[ { \"x\": 1, \"radius\": 2 } ]", "grass[0].z")]
    [InlineData("[ { \"x\": 1, \"z\": 1 } ]", "grass[0].radius")]
    [InlineData("[ { \"x\": 1, \"z\": 1, \"radius\": 0 } ]", "grass[0].radius")]
    [InlineData("[ { \"x\": 1, \"z\": 1, \"radius\": \"wide\" } ]", "grass[0].radius")]
    [InlineData("[ { \"x\": 1, \"z\": 1, \"radius\": 2, \"density\": 40 } ]", "grass[0].density")]
    [InlineData("[ { \"x\": 1, \"z\": 1, \"radius\": 2, \"densty\": 1 } ]", "grass[0].densty")]
    [InlineData("[ { \"x\": 1, \"z\": 1, \"radius\": 2 }, { \"x\": 10.5, \"z\": 0, \"radius\": 2 } ]", "grass[1]")]
    public void BadPatch_FailsWithOneLineNamingFileAndField(string grass, string field)
    {
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.Parse(Level(grass), File));
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"{File}: field '{field}': ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Patches_AreRead_WithTheDefaultDensity_AndGrowTheirTuftsInsideTheirCircle()
    {
        var t = LevelTemplate.Parse(Level("[ { \"x\": 3, \"z\": -2, \"radius\": 2.5 }, { \"x\": -4, \"z\": 4, \"radius\": 1, \"density\": 4 } ]"), File);
        Assert.Equal(2, t.Grass.Count);
        // The first patch gives no density and must get the default; Source keeps its place in the
        // list, so that later messages can point at it.
        Assert.Equal((new Vector3(3, 0, -2), 2.5f, LevelGrassPatch.DefaultDensity, "grass[0]"), (t.Grass[0].Center, t.Grass[0].Radius, t.Grass[0].Density, t.Grass[0].Source));
        Assert.Equal(4f, t.Grass[1].Density);

        foreach (var patch in t.Grass)
        {
            var points = new List<Vector3>();
            patch.AddPoints(points, seed: 1);
            float area = MathF.PI * patch.Radius * patch.Radius;
            // The count follows area times density, give or take one: radius 1 at density 4 gives
            // 12.57, so 12 or 13 tufts pass.
            Assert.InRange(points.Count, area * patch.Density - 1, area * patch.Density + 1);
            // The wobble may carry an outer tuft a little past the rim, never far.
            Assert.All(points, p => Assert.True(Vector3.Distance(p, patch.Center) <= patch.Radius * 1.16f, $"{p} strays from {patch.Center}"));
            Assert.All(points, p => Assert.Equal(0f, p.Y));
        }
    }

    [Fact]
    public void BuiltLevel_HasItsGrassMeshMadeBeforeTheGrassWakes_AndTheWakeKeepsIt()
    {
        using var host = new HeadlessHost();
        var t = LevelTemplate.Parse(Level("[ { \"x\": 3, \"z\": -2, \"radius\": 2 } ]"), File);
        QuadTreeGrass grass;
        Mesh mesh;
        // While the batch is open the new components have not woken, which is the only time the
        // mesh can be seen before the grass does. The checks on it must therefore stay inside this
        // block.
        using (host.World.Batch())
        {
            grass = LevelBuilder.Build(host.World, t, bakeNavigation: false).Root.GetComponentInChildren<QuadTreeGrass>()!;
            Assert.False(grass.IsActiveAndEnabled);
            mesh = grass.meshFilter!.Mesh!;
            Assert.True(mesh.VertexCount > 0, "the mesh waits for the wake");
        }
        host.Step();
        Assert.True(grass.IsActiveAndEnabled);
        // Same object, not just equal content: waking must not build the mesh a second time.
        Assert.Same(mesh, grass.meshFilter!.Mesh);
        Assert.Empty(grass.seeds);
        // Each tuft adds one copy of the patch model, so the vertices divided by the model's own
        // count must equal the entries in the tree.
        Assert.Equal(mesh.VertexCount / GrassModels.Patch.VertexCount, grass.rootTree!.GetDatas(grass.rootTree.Bounds).Count);
    }

    [Fact]
    public void TemplateWithoutGrass_HasNone()
    {
        // The grass field may be left out, and the list is then empty, not null.
        var t = LevelTemplate.Parse("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 } }", File);
        Assert.Empty(t.Grass);
    }

    [Fact]
    public void BuiltLevel_GrowsEveryPatch_AndEachGrassDecorationAsASmallPatch_InOneMeshThatCastsNoShadow()
    {
        using var host = new HeadlessHost();
        var t = LevelTemplate.Parse(Level("[ { \"x\": 3, \"z\": -2, \"radius\": 2 } ]", "{ \"kind\": \"Grass\", \"x\": -5, \"z\": 5 }, { \"kind\": \"Rock\", \"x\": 5, \"z\": 5 }"), File);
        var built = LevelBuilder.Build(host.World, t, bakeNavigation: false);
        host.Step();

        var grass = built.Root.GetComponentInChildren<QuadTreeGrass>()!;
        var points = grass.rootTree!.GetDatas(grass.rootTree.Bounds);
        var expected = new List<Vector3>();
        // Seed 1 must be the one the builder uses for the first patch, and AddPoints must repeat
        // itself for equal seeds, because the points are looked up below by exact value.
        t.Grass[0].AddPoints(expected, 1);
        Assert.True(points.Count > expected.Count, "the decoration grew no tufts");
        var planted = points.Select(p => p.Pos).ToHashSet();
        Assert.All(expected, p => Assert.Contains(p, planted));
        // The factor 1.2 leaves room for tufts that wobble past the rim of the small patch.
        Assert.Contains(points, p => Vector3.Distance(p.Pos, new Vector3(-5, 0, 5)) < LevelGrassBuilder.DecorationPatchRadius * 1.2f);
        Assert.Equal(points.Count * GrassModels.Patch.VertexCount, grass.meshFilter!.Mesh!.VertexCount);
        Assert.False(grass.meshFilter.CastShadows);
        Assert.Same(ThemeMaterials.Of(host.World).Grass, grass.meshFilter.SharedMaterial);
        // The decoration became grass, not an object of its own; the rock stands as before.
        Assert.Equal(new[] { "Rock" }, built.Decorations.Select(d => d.Name));
    }

    [Fact]
    public void EveryLevelsGrass_StaysOnTheIsland_ClearOfBuildingsAndMines()
    {
        for (int n = 1; n <= Gameplay.TotalLevelNumber; n++)
        {
            var t = LevelTemplate.Parse(System.IO.File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, LevelTemplate.ResourcePath(n) + ".json")), $"Level{n}.json");
            Assert.NotEmpty(t.Grass);
            var solids = new List<(string What, Vector3 At, float Radius)>();
            foreach (var s in t.FactorySlots) solids.Add((s.Source, s.Position, 3f));
            foreach (var b in t.MainBuildings) solids.Add((b.Source, b.Position, 3.5f));
            foreach (var b in t.Traders) solids.Add((b.Source, b.Position, 2.5f));
            foreach (var b in t.UpgradeBuildings) solids.Add((b.Source, b.Position, 2.5f));
            foreach (var m in t.Mines) solids.Add((m.Source, m.Position, 2f));
            foreach (var patch in t.Grass)
            {
                var points = new List<Vector3>();
                patch.AddPoints(points, 1);
                foreach (var p in points)
                {
                    Assert.True(Vector3.Distance(p, t.MapCenter) <= t.MapRadius, $"Level{n} {patch.Source}: a tuft at {p} is off the map");
                    // Tufts lie at height 0, so the solid's height is flattened too; otherwise a
                    // raised building would seem further away than it is.
                    foreach (var s in solids)
                        Assert.True(Vector3.Distance(p, s.At with { Y = 0 }) > s.Radius, $"Level{n} {patch.Source}: a tuft at {p} grows under {s.What}");
                }
            }
        }
    }
}
