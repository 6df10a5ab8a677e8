using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the looks of a gameplay scene: the <see cref="ThemeManager"/> with the three records and the world's look
/// materials, the desert and ice mountain rings around the island, and the <see cref="LakeTheme"/> with a lake per
/// look. The lakes' object comes after the manager's, so the lakes start after the look is picked.
/// </summary>
public static class ThemeBackdrop
{
    public static ThemeManager Build(World world, LevelTemplate template)
    {
        float island = template.MapRadius + LevelBuilder.IslandMargin;
        var root = world.CreateObject("Looks");
        root.Transform.Position = template.MapCenter;
        var materials = ThemeMaterials.Of(world);
        var manager = root.AddComponent<ThemeManager>();
        manager.defaultData = ThemeModels.Data(Theme.Default);
        manager.dersertData = ThemeModels.Data(Theme.Derest);
        manager.iceData = ThemeModels.Data(Theme.Ice);
        manager.baseMaterial = materials.Base;
        manager.groundMaterial = materials.Ground;
        manager.grassMaterial = materials.Grass;
        manager.moutainDersert = Backdrop(world, root.Transform, "DesertMountains", ThemeModels.DesertMountains(island));
        manager.moutainIce = Backdrop(world, root.Transform, "IceMountains", ThemeModels.IceMountains(island));
        manager.moutainIce.SetActive(false);

        var lakesGo = world.CreateObject("Lakes", root.Transform);
        var lakes = new GameObject?[3];
        for (int i = 0; i < lakes.Length; i++)
            lakes[i] = Backdrop(world, lakesGo.Transform, "Lake" + (Theme)i, ThemeModels.Lake((Theme)i, island));
        lakesGo.AddComponent<LakeTheme>().lakes = lakes;
        return manager;
    }

    // Far scenery: no shadows either way, its light baked in.
    private static GameObject Backdrop(World world, Transform parent, string name, Mesh mesh)
    {
        var go = world.CreateObject(name, parent);
        var r = go.AddComponent<MeshRenderer>().Set(mesh, ThemeModels.Backdrop);
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return go;
    }
}
