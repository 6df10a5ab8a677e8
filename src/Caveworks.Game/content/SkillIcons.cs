using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.IconCanvas;

namespace Caveworks.Game;

/// <summary>
/// Icons of the skill buttons, drawn in code and registered as "Icons/NAME" like the rest of the game's icons: a
/// blazing meteor, a spread wing for the flying skill, and the video sign of the re-arm offer.
/// </summary>
public static class SkillIcons
{
    public const string Meteor = "SkillMeteor";
    public const string Fly = "SkillFly";
    public const string Video = "SkillVideo";

    private static readonly string[] names = { Meteor, Fly, Video };
    private static readonly Color Ink = new(0.14f, 0.09f, 0.06f);
    // Drawn once per process and shared, read-only, by every world.
    private static readonly ConcurrentDictionary<string, UiSprite> drawn = new();

    public static IReadOnlyList<string> Names => names;

    /// <summary>Registers the icons under "Icons/"; paths already registered are left as they are.</summary>
    public static void Register(World world)
    {
        foreach (var name in names)
        {
            var path = IconLibrary.PathOf(name);
            if (!world.Resources.IsRegistered(path)) world.Resources.Register<UiSprite>(path, () => Shared(name));
        }
    }

    public static UiSprite Shared(string name) => SharedContent.Get(drawn, name, Draw);

    private static UiSprite Draw(string name)
    {
        var c = new IconCanvas(IconLibrary.IconSize);
        switch (name)
        {
            case Meteor: DrawMeteor(c); break;
            case Fly: DrawWing(c); break;
            case Video: DrawVideo(c); break;
            default: throw new KeyNotFoundException("Icon : " + name + "  not found");
        }
        c.ResetFrame();
        c.Outline(IconLibrary.IconSize * 0.036f, Ink);
        return c.ToSprite(IconLibrary.PathOf(name), Ink);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void DrawMeteor(IconCanvas c)
    {
        // The tail streams up and to the right behind the rock falling to the lower left.
        var tail = Union(Capsule(V(0.42f, 0.58f), V(0.86f, 0.14f), 0.17f), Capsule(V(0.5f, 0.62f), V(0.92f, 0.36f), 0.09f));
        c.Fill(Union(tail, Capsule(V(0.44f, 0.5f), V(0.7f, 0.08f), 0.08f)), Gradient(V(0.4f, 0.6f), new Color(1f, 0.62f, 0.12f), V(0.9f, 0.15f), new Color(1f, 0.3f, 0.1f, 0.2f)));
        c.Fill(Capsule(V(0.42f, 0.58f), V(0.76f, 0.24f), 0.08f), new Color(1f, 0.9f, 0.45f, 0.9f));
        var rock = Circle(V(0.36f, 0.64f), 0.2f);
        c.Fill(rock, Gradient(V(0.25f, 0.5f), new Color(0.62f, 0.42f, 0.3f), V(0.45f, 0.82f), new Color(0.32f, 0.2f, 0.14f)));
        c.Fill(Intersect(Path(0.02f, V(0.24f, 0.6f), V(0.34f, 0.66f), V(0.32f, 0.76f)), rock), new Color(1f, 0.7f, 0.2f));
        c.Fill(Intersect(Path(0.018f, V(0.4f, 0.56f), V(0.46f, 0.66f)), rock), new Color(1f, 0.7f, 0.2f));
        c.Fill(Ellipse(V(0.3f, 0.54f), 0.06f, 0.03f, -30f), new Color(1f, 1f, 1f, 0.6f));
    }

    private static void DrawWing(IconCanvas c)
    {
        var skin = Palette.Wing;
        var light = new Color(0.82f, 0.6f, 0.76f);
        // A leathery wing: a bony arm along the top, the membrane scalloped below it.
        var membrane = Polygon(V(0.12f, 0.62f), V(0.3f, 0.3f), V(0.88f, 0.16f), V(0.8f, 0.42f), V(0.66f, 0.5f), V(0.56f, 0.7f), V(0.4f, 0.66f), V(0.26f, 0.8f));
        c.Fill(membrane, Gradient(V(0.3f, 0.2f), light, V(0.5f, 0.8f), skin));
        c.Fill(Path(0.035f, V(0.12f, 0.62f), V(0.3f, 0.3f), V(0.88f, 0.16f)), new Color(0.45f, 0.28f, 0.38f));
        c.Fill(Path(0.018f, V(0.3f, 0.3f), V(0.66f, 0.5f)), new Color(0.45f, 0.28f, 0.38f));
        c.Fill(Path(0.018f, V(0.3f, 0.3f), V(0.4f, 0.66f)), new Color(0.45f, 0.28f, 0.38f));
        c.Fill(Circle(V(0.3f, 0.3f), 0.05f), Palette.Feather);
    }

    private static void DrawVideo(IconCanvas c)
    {
        var body = Box(V(0.44f, 0.5f), V(0.3f, 0.22f), 0.06f);
        c.Fill(body, Gradient(V(0, 0.28f), new Color(0.45f, 0.75f, 1f), V(0, 0.72f), new Color(0.2f, 0.48f, 0.86f)));
        c.Fill(Polygon(V(0.74f, 0.5f), V(0.92f, 0.34f), V(0.92f, 0.66f)), new Color(0.2f, 0.48f, 0.86f));
        c.Fill(Polygon(V(0.36f, 0.38f), V(0.36f, 0.62f), V(0.56f, 0.5f)), Color.White);
    }
}
