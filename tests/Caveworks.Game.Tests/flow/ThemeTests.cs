/*
 * Checks which look a level gets and what applying that look changes. The full-scene tests build a
 * GameplayWorld from a saved level, step a frame and compare materials, mountains, lakes and trees
 * with ThemeModels data. The SetTheme tests use the Manager helper instead, a bare ThemeManager
 * with its own three materials, so that they can switch looks directly. The last test runs two
 * worlds together to show that their materials are separate.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

public class ThemeTests
{
    /// <summary>
    /// Rows sit on both edges of each block of four. Level 5 gives (5 - 1) / 4 = 1, the second
    /// look; level 13 gives 3, and 3 % 3 = 0 brings back the first.
    /// </summary>
    [Theory]
    [InlineData(1, Theme.Default)]
    [InlineData(4, Theme.Default)]
    [InlineData(5, Theme.Derest)]
    [InlineData(8, Theme.Derest)]
    [InlineData(9, Theme.Ice)]
    [InlineData(12, Theme.Ice)]
    [InlineData(13, Theme.Default)]
    [InlineData(16, Theme.Default)]
    [InlineData(17, Theme.Derest)]
    public void Look_ChangesEveryFourLevels_AndComesRoundAgain(int level, Theme expected)
    {
        using var w = new GameplayWorld(new UserData { Level = level, PlayNumber = 1 });
        // The look follows from the saved level alone; no scene has been built at this point.
        Assert.Equal(expected, ThemeManager.GetThemType());
    }

    [Theory]
    [InlineData(2, Theme.Default, true)]
    [InlineData(6, Theme.Derest, true)]
    [InlineData(10, Theme.Ice, false)]
    public void SceneStart_AppliesTheLevelsLook_ToMaterialsMountainsLakesAndTrees(int level, Theme theme, bool desertMountains)
    {
        using var w = new GameplayWorld(new UserData { Level = level, PlayNumber = 1 });
        w.BuildScene();
        w.Host.Step();
        var manager = w.World.FindFirstObjectOfType<ThemeManager>()!;
        var materials = ThemeMaterials.Of(w.World);
        var data = ThemeModels.Data(theme);

        Assert.Equal(theme, ThemeManager.CurrentTheme);
        Assert.Equal(data.baseColor, materials.Base.GetColor(ThemeManager.COLOR_ID));
        Assert.Equal(data.groundColor, materials.Ground.GetColor(ThemeManager.COLOR_ID));
        // The texture called glassTexture in the data is the one that belongs on the grass
        // material.
        Assert.Same(data.glassTexture, materials.Grass.GetTexture(ThemeManager.TEXTURE_ID));
        // The two mountain sets are exclusive: the default and desert looks share the desert set,
        // and ice alone swaps it.
        Assert.Equal(desertMountains, manager.moutainDersert!.ActiveSelf);
        Assert.Equal(!desertMountains, manager.moutainIce!.ActiveSelf);

        var lakes = w.World.FindFirstObjectOfType<LakeTheme>()!.lakes;
        Assert.Equal(3, lakes.Length);
        // The theme's numeric value is the index of its lake, so the order of the lakes array must
        // match the enum. Exactly one lake may be active.
        for (int i = 0; i < lakes.Length; i++) Assert.Equal(i == (int)theme, lakes[i]!.ActiveSelf);

        // The island's ground and base are drawn with the recoloured materials.
        var island = Level.Instance!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name is "Ground" or "Base").ToList();
        // Both sides are sorted by name because the order in which the renderers are found does
        // not matter.
        Assert.Equal(new[] { materials.Ground, materials.Base }.OrderBy(m => m.Name), island.Select(r => r.SharedMaterial!).OrderBy(m => m.Name));

        var trees = BaseManager.Instance!.Trees;
        // Assert.All passes on an empty list, so the check on the ice parts would prove nothing
        // without this one.
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.All(t.ices, ice => Assert.Equal(theme == Theme.Ice, ice.ActiveSelf)));
    }

    /// <summary>
    /// Wires a ThemeManager by hand, with fresh materials and two empty objects as mountains. The
    /// out parameters give the caller the same objects the manager holds, so their active state can
    /// be read directly.
    /// </summary>
    private static ThemeManager Manager(World world, out GameObject desert, out GameObject ice)
    {
        var go = world.CreateObject("Looks");
        var m = go.AddComponent<ThemeManager>();
        m.defaultData = ThemeModels.Data(Theme.Default);
        m.dersertData = ThemeModels.Data(Theme.Derest);
        m.iceData = ThemeModels.Data(Theme.Ice);
        m.baseMaterial = new Material("base");
        m.groundMaterial = new Material("ground");
        m.grassMaterial = new Material("grass");
        m.moutainDersert = desert = world.CreateObject("desert", go.Transform);
        m.moutainIce = ice = world.CreateObject("ice", go.Transform);
        return m;
    }

    [Fact]
    public void SetTheme_DefaultShowsTheDesertMountainsLikeTheDesert_IceSwapsThem()
    {
        using var host = new HeadlessHost();
        var m = Manager(host.World, out var desert, out var ice);

        // Ice comes first so that the next call has to turn both mountain sets round; starting
        // with the default look could pass without any switch.
        m.SetTheme(Theme.Ice);
        Assert.False(desert.ActiveSelf);
        Assert.True(ice.ActiveSelf);
        Assert.Equal(m.iceData!.groundColor, m.groundMaterial!.Color);

        m.SetTheme(Theme.Default);
        Assert.True(desert.ActiveSelf);
        Assert.False(ice.ActiveSelf);
        Assert.Equal(m.defaultData!.baseColor, m.baseMaterial!.Color);
        Assert.Same(m.defaultData.glassTexture, m.grassMaterial!.MainTexture);

        m.SetTheme(Theme.Derest);
        Assert.True(desert.ActiveSelf);
        Assert.False(ice.ActiveSelf);
        Assert.Equal(m.dersertData!.groundColor, m.groundMaterial.Color);
        Assert.Same(m.dersertData.glassTexture, m.grassMaterial.MainTexture);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(100)]
    public void SetTheme_WithAValueOutsideTheThree_DoesNothing(int value)
    {
        using var host = new HeadlessHost();
        var m = Manager(host.World, out var desert, out var ice);
        // Starting from ice tells "does nothing" apart from a fall back to the default look, which
        // would bring the desert mountains back.
        m.SetTheme(Theme.Ice);
        // The versions cover all three materials, while the colour check further down looks at the
        // ground alone.
        int baseVersion = m.baseMaterial!.Version, groundVersion = m.groundMaterial!.Version, grassVersion = m.grassMaterial!.Version;

        m.SetTheme((Theme)value);

        Assert.Equal((baseVersion, groundVersion, grassVersion), (m.baseMaterial.Version, m.groundMaterial.Version, m.grassMaterial.Version));
        Assert.Equal(m.iceData!.groundColor, m.groundMaterial.Color);
        Assert.False(desert.ActiveSelf);
        Assert.True(ice.ActiveSelf);
    }

    [Fact]
    public void Looks_AreThisWorldsOwn_AnotherWorldsLevelKeepsItsColours()
    {
        using var ice = new GameplayWorld(new UserData { Level = 9, PlayNumber = 1 });
        using var green = new GameplayWorld(new UserData { Level = 1, PlayNumber = 1 });
        // Both worlds are built before either steps. If they shared materials, the world stepped
        // last would recolour the first one's ground and the ice assertion would fail.
        ice.BuildScene();
        green.BuildScene();
        ice.Host.Step();
        green.Host.Step();
        Assert.Equal(ThemeModels.Data(Theme.Ice).groundColor, ThemeMaterials.Of(ice.World).Ground.Color);
        Assert.Equal(ThemeModels.Data(Theme.Default).groundColor, ThemeMaterials.Of(green.World).Ground.Color);
    }
}
