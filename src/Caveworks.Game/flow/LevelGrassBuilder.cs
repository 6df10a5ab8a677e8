using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Grows a level's grass: one <see cref="QuadTreeGrass"/> over the island holding the points of every template patch
/// and of every "Grass" decoration (a small patch each), drawn with the world's grass material, and the
/// <see cref="GrassGroup"/> that lets the caveman bend it.
/// </summary>
public static class LevelGrassBuilder
{
    /// <summary>Radius of the small patch a "Grass" decoration of scale 1 grows.</summary>
    public const float DecorationPatchRadius = 0.9f;
    public const float DecorationPatchDensity = 2.5f;

    public static QuadTreeGrass Build(World world, Transform parent, LevelTemplate template)
    {
        // At the origin, so the patches' world points are the mesh's own.
        var go = world.CreateObject("Grass", parent);
        go.Transform.Position = Vector3.Zero;
        float half = template.MapRadius + LevelBuilder.IslandMargin;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(half * 2f, 1f, half * 2f);
        box.Center = template.MapCenter;
        // Only its box is read: no body in the physics world for it.
        box.Enabled = false;
        var material = ThemeMaterials.Of(world).Grass;
        var grass = go.AddComponent<QuadTreeGrass>();
        grass.meshData = GrassModels.Patch;
        grass.material = material;
        grass.mCollider = box;
        int seed = 1;
        foreach (var patch in template.Grass) patch.AddPoints(grass.seeds, seed++);
        foreach (var d in template.Decorations)
        {
            if (d.Kind != DecorationKind.Grass) continue;
            var small = new LevelGrassPatch { Center = d.Position with { Y = 0 }, Radius = DecorationPatchRadius * d.Scale, Density = DecorationPatchDensity };
            small.AddPoints(grass.seeds, seed++);
        }
        go.AddComponent<GrassGroup>().grassMaterial = material;
        // The mesh now, with the level, rather than in the frame the grass wakes.
        grass.Prepare();
        return grass;
    }
}
