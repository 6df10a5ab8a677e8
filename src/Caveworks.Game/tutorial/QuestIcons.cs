using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.IconCanvas;

namespace Caveworks.Game;

/// <summary>
/// The quest bar's own icons (an axe, a spear, a flag and the pointing hand), drawn in code like the rest of the
/// game's icons and registered beside them under "Icons/". A quest may also show any icon of <see cref="IconLibrary"/>,
/// and the skill buttons' wing and meteor, so a quest about a skill wears the badge of the button it brings out.
/// </summary>
public static class QuestIcons
{
    public const string Axe = "Axe";
    public const string Spear = "Spear";
    public const string Flag = "Flag";
    public const string Hand = "Hand";

    private static readonly string[] names = { Axe, Spear, Flag, Hand };
    private static readonly Color Ink = new(0.14f, 0.09f, 0.06f);

    // Drawn once per process and shared, read-only, by every world.
    private static readonly ConcurrentDictionary<string, UiSprite> drawn = new();

    public static IReadOnlyList<string> Names => names;

    /// <summary>Every icon a quest may show: these, the game's and the skills'.</summary>
    public static IEnumerable<string> AllNames => IconLibrary.Names.Concat(names).Concat(SkillIcons.Names);

    public static bool IsKnown(string name) =>
        Array.IndexOf(names, name) >= 0 || IconLibrary.Names.Contains(name) || SkillIcons.Names.Contains(name);

    /// <summary>Registers these icons under "Icons/" (the game's own too); paths already registered are kept.</summary>
    public static void Register(World world)
    {
        IconLibrary.Register(world);
        SkillIcons.Register(world);
        foreach (var name in names)
        {
            var path = IconLibrary.PathOf(name);
            if (world.Resources.IsRegistered(path)) continue;
            world.Resources.Register<UiSprite>(path, () => Shared(name));
        }
    }

    /// <summary>The icon <paramref name="name"/> of this set or of the game's.</summary>
    public static UiSprite Get(string name) =>
        Array.IndexOf(names, name) >= 0 ? Shared(name)
        : SkillIcons.Names.Contains(name) ? SkillIcons.Shared(name)
        : IconLibrary.Shared(name);

    public static UiSprite Shared(string name) => SharedContent.Get(drawn, name, Draw);

    private static UiSprite Draw(string name)
    {
        var c = new IconCanvas(IconLibrary.IconSize);
        switch (name)
        {
            case Axe: DrawAxe(c); break;
            case Spear: DrawSpear(c); break;
            case Flag: DrawFlag(c); break;
            case Hand: DrawHand(c); break;
            default: throw new KeyNotFoundException("Icon : " + name + "  not found");
        }
        c.ResetFrame();
        c.Outline(IconLibrary.IconSize * 0.036f, Ink);
        return c.ToSprite(IconLibrary.PathOf(name), Ink);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void DrawAxe(IconCanvas c)
    {
        c.SetFrame(-30f, 0.92f);
        c.Fill(Capsule(V(0.5f, 0.18f), V(0.5f, 0.92f), 0.06f), Gradient(V(0.44f, 0), Palette.BarkLight, V(0.56f, 0), Palette.Handle));
        // A flint blade, wide at the cutting edge.
        var blade = Polygon(V(0.52f, 0.16f), V(0.80f, 0.08f), V(0.86f, 0.26f), V(0.82f, 0.44f), V(0.52f, 0.36f));
        c.Fill(blade, Gradient(V(0.55f, 0.1f), Palette.StoneLight, V(0.85f, 0.4f), Palette.Flint));
        c.Fill(Capsule(V(0.83f, 0.12f), V(0.84f, 0.40f), 0.02f), new Color(1f, 1f, 1f, 0.5f));
        c.Fill(Box(V(0.5f, 0.26f), V(0.08f, 0.12f), 0.03f), Palette.Strap);
    }

    private static void DrawSpear(IconCanvas c)
    {
        c.SetFrame(40f, 0.95f);
        c.Fill(Capsule(V(0.5f, 0.28f), V(0.5f, 0.95f), 0.05f), Gradient(V(0.45f, 0), Palette.BarkLight, V(0.55f, 0), Palette.Handle));
        var tip = Polygon(V(0.5f, 0.03f), V(0.62f, 0.22f), V(0.5f, 0.34f), V(0.38f, 0.22f));
        c.Fill(tip, Gradient(V(0.4f, 0.1f), Palette.StoneLight, V(0.6f, 0.3f), Palette.Flint));
        c.Fill(Box(V(0.5f, 0.36f), V(0.07f, 0.04f), 0.02f), Palette.Strap);
        c.Fill(Ellipse(V(0.5f, 0.5f), 0.05f, 0.09f), Palette.Berry);
    }

    private static void DrawFlag(IconCanvas c)
    {
        c.SetFrame(0f, 0.95f);
        c.Fill(Capsule(V(0.3f, 0.1f), V(0.3f, 0.92f), 0.045f), Gradient(V(0.26f, 0), Palette.BarkLight, V(0.34f, 0), Palette.Handle));
        var cloth = Polygon(V(0.33f, 0.12f), V(0.84f, 0.2f), V(0.7f, 0.34f), V(0.86f, 0.5f), V(0.33f, 0.5f));
        c.Fill(cloth, Gradient(V(0.3f, 0.1f), new Color(1f, 0.55f, 0.2f), V(0.8f, 0.5f), new Color(0.86f, 0.26f, 0.14f)));
        c.Fill(Circle(V(0.3f, 0.08f), 0.06f), new Color(1f, 0.8f, 0.24f));
        c.Fill(Ellipse(V(0.5f, 0.92f), 0.28f, 0.05f), Palette.Grass);
    }

    private static void DrawHand(IconCanvas c)
    {
        c.SetFrame(0f, 0.95f);
        var skin = Gradient(V(0.3f, 0.2f), Palette.Skin, V(0.7f, 0.9f), Palette.SkinShade);
        // A fist with the forefinger pointing up.
        var finger = Capsule(V(0.44f, 0.12f), V(0.44f, 0.5f), 0.085f);
        var palm = Box(V(0.52f, 0.66f), V(0.22f, 0.2f), 0.1f);
        var thumb = Capsule(V(0.3f, 0.56f), V(0.38f, 0.68f), 0.07f);
        c.Fill(Union(Union(finger, palm), thumb), skin);
        c.Fill(Path(0.012f, V(0.56f, 0.5f), V(0.56f, 0.62f)), Palette.SkinShade);
        c.Fill(Path(0.012f, V(0.66f, 0.52f), V(0.66f, 0.62f)), Palette.SkinShade);
        c.Fill(Box(V(0.52f, 0.9f), V(0.2f, 0.06f), 0.03f), Palette.WorkerFur);
    }
}
