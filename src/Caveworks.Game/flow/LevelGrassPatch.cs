using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// One grass patch of a level template: a round meadow of <see cref="Radius"/> around <see cref="Center"/> with
/// <see cref="Density"/> tufts per square unit. In JSON, under the root field "grass":
/// <c>{"x": 4, "z": -3, "radius": 2.5, "density": 1.5}</c> (density may be left out).
/// </summary>
public sealed class LevelGrassPatch
{
    public const float MinRadius = 0.3f, MaxRadius = 12f;
    public const float MinDensity = 0.1f, MaxDensity = 6f, DefaultDensity = 1.5f;
    private static readonly string[] Fields = { "x", "z", "radius", "density" };

    public Vector3 Center;
    public float Radius;
    public float Density = DefaultDensity;
    /// <summary>Where in the template it was read ("grass[2]").</summary>
    public string Source = "";

    /// <summary>The tufts' points: a sunflower spread over the disc, fixed for the patch so every run grows the same meadow.</summary>
    public void AddPoints(List<Vector3> into, int seed)
    {
        int count = Math.Max(1, (int)MathF.Round(MathF.PI * Radius * Radius * Density));
        for (int k = 0; k < count; k++)
        {
            float r = Radius * MathF.Sqrt((k + 0.5f) / count);
            float a = k * 2.39996f + ModelKit.Hash01(seed * 977 + k) * 0.6f;
            float wobble = 1f + (ModelKit.Hash01(seed * 613 + k) - 0.5f) * 0.3f;
            into.Add(Center + new Vector3(MathF.Sin(a) * r * wobble, 0, MathF.Cos(a) * r * wobble));
        }
    }

    /// <summary>Reads the root field "grass" of a template whose map bound is <paramref name="mapCenter"/> and <paramref name="mapRadius"/>.</summary>
    public static List<LevelGrassPatch> Read(JsonFields root, Vector3 mapCenter, float mapRadius) =>
        root.ObjectList("grass", g =>
        {
            g.CheckFields(Fields);
            if (!g.Has("x") || !g.Has("z")) throw g.Fail(g.Path + (g.Has("x") ? ".z" : ".x"), "missing: every patch needs its centre");
            if (!g.Has("radius")) throw g.Fail(g.Path + ".radius", "missing: how far the patch spreads");
            var patch = new LevelGrassPatch
            {
                Center = new Vector3(g.Float("x", 0f), 0, g.Float("z", 0f)),
                Radius = g.Float("radius", 1f, MinRadius, MaxRadius),
                Density = g.Float("density", DefaultDensity, MinDensity, MaxDensity),
                Source = g.Path,
            };
            float d = Vector2.Distance(new Vector2(patch.Center.X, patch.Center.Z), new Vector2(mapCenter.X, mapCenter.Z));
            if (d > mapRadius) throw g.Fail(g.Path, $"({patch.Center.X}, {patch.Center.Z}) lies {d:0.#} from the map centre, outside the map radius {mapRadius}");
            return patch;
        });
}
