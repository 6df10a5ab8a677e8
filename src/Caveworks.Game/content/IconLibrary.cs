/*
 * Paints the game's UI icons out of simple geometric shapes and hands them to worlds as lazily
 * loaded sprites. Register gives a world's resources one factory per name; the factory goes
 * through Shared, which looks in a process-wide cache and falls back to Draw. Draw makes a canvas,
 * picks the painting method by name, then adds the rim and converts the result to a sprite.
 * DrawNext fills the same cache ahead of time, one icon per call. Painting methods work in
 * coordinates from 0 to 1 across the icon with y growing downwards, and paint back to front, so
 * the order of their fills matters.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.IconCanvas;

namespace Caveworks.Game;

/// <summary>
/// The game's UI icons, drawn in code and registered as "Icons/NAME" in a world's resources (each is drawn on its
/// first load). Item icons are named after their <see cref="ItemType"/>, as the item settings refer to them.
/// Every icon has a dark rim so it reads on light and dark panels alike.
/// </summary>
public static class IconLibrary
{
    /// <summary>
    /// Ends in a slash because PathOf joins folder and name by plain concatenation.
    /// </summary>
    public const string Folder = "Icons/";
    /// <summary>Pixels along each side of an icon.</summary>
    public const int IconSize = 96;

    /// <summary>
    /// These constants serve as resource names and as case labels in Draw, so they must stay
    /// compile-time constants and differ from the item names used there.
    /// </summary>
    public const string Coin = "Coin";
    /// <summary>Building a slot.</summary>
    public const string Hammer = "Hammer";
    public const string Lock = "Lock";
    /// <summary>Upgrade symbols: faster work, bigger carry stacks, more workers.</summary>
    public const string Speed = "Speed";
    public const string Stack = "Stack";
    public const string Worker = "Worker";

    /// <summary>
    /// Every entry needs a matching case in Draw: Register and DrawNext walk this list, and a name
    /// without a case throws when its icon is first drawn. The order here is also the order in
    /// which DrawNext works.
    /// </summary>
    private static readonly string[] names =
    {
        nameof(ItemType.Meat), nameof(ItemType.Wood), nameof(ItemType.Stone), nameof(ItemType.Fe), nameof(ItemType.Oil),
        nameof(ItemType.MeatBaked), nameof(ItemType.Gem), nameof(ItemType.Polyme),
        Coin, Hammer, Lock, Speed, Stack, Worker,
    };

    /// <summary>
    /// The rim colour of the finished icon, also used inside some pictures for details such as the
    /// keyhole.
    /// </summary>
    private static readonly Color Ink = new(0.14f, 0.09f, 0.06f);
    /// <summary>
    /// Partly transparent, so a highlight keeps some of the colour beneath it.
    /// </summary>
    private static readonly Color Shine = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Gold = new(1.00f, 0.80f, 0.24f);
    private static readonly Color GoldDark = new(0.82f, 0.52f, 0.10f);
    private static readonly Color GoldLight = new(1.00f, 0.93f, 0.56f);

    // Drawn once per process (an icon depends on nothing but code) and shared, read-only, by every world.
    private static readonly ConcurrentDictionary<string, UiSprite> drawn = new();

    public static IReadOnlyList<string> Names => names;

    /// <summary>The resource path of an icon of this library ("Icons/Wood").</summary>
    public static string PathOf(string name) => Folder + name;

    /// <summary>Registers every icon under "Icons/"; paths already registered are left as they are.</summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        foreach (var name in names)
        {
            var path = PathOf(name);
            // This check also lets Register run again on the same world, and lets a sprite
            // registered earlier under an icon's path win over the drawn one.
            if (resources.IsRegistered(path)) continue;
            // The loop variable is new in each pass, so each factory keeps its own name. It calls
            // Shared rather than Draw; otherwise each world would paint and hold its own copy.
            resources.Register<UiSprite>(path, () => Shared(name));
        }
    }

    /// <summary>The process's copy of icon <paramref name="name"/>, drawn on first use. Never change it: every world shows it.</summary>
    public static UiSprite Shared(string name) => SharedContent.Get(drawn, name, Draw);

    /// <summary>
    /// Draws the next icon not yet drawn, if any; false once all are. The loading screen calls it a frame at a
    /// time, so the first gameplay frame does not draw them all at once.
    /// </summary>
    public static bool DrawNext()
    {
        // Searches from the start on each call instead of keeping a position, so icons that a
        // world has loaded in the meantime are skipped. With 14 names and an empty cache, 14 calls
        // return true and the next returns false.
        foreach (var name in names)
        {
            if (drawn.ContainsKey(name)) continue;
            // Progress depends on Shared leaving the sprite in the cache; the result itself is not
            // needed here.
            Shared(name);
            return true;
        }
        return false;
    }

    /// <summary>Puts an icon on <paramref name="image"/> as drawn: untinted (a tint would multiply its colours) and not cut to the image's shape.</summary>
    public static void Show(Image image, UiSprite icon)
    {
        image.Sprite = icon;
        image.Color = Color.White;
        image.Shape = ImageShape.Rect;
    }

    /// <summary>Draws the icon <paramref name="name"/> of this library as a fresh sprite.</summary>
    public static UiSprite Draw(string name)
    {
        // A new canvas per call, so a frame set for one icon cannot carry over to another.
        var canvas = new IconCanvas(IconSize);
        switch (name)
        {
            case nameof(ItemType.Meat): Drumstick(canvas, baked: false); break;
            case nameof(ItemType.MeatBaked): Drumstick(canvas, baked: true); break;
            case nameof(ItemType.Wood): Log(canvas); break;
            case nameof(ItemType.Stone): Rock(canvas); break;
            case nameof(ItemType.Fe): Ingot(canvas); break;
            case nameof(ItemType.Oil): OilBarrel(canvas); break;
            case nameof(ItemType.Gem): CutGem(canvas); break;
            case nameof(ItemType.Polyme): PlasticCube(canvas); break;
            case Coin: GoldCoin(canvas); break;
            case Hammer: StoneHammer(canvas); break;
            case Lock: Padlock(canvas); break;
            case Speed: Bolt(canvas); break;
            case Stack: Slabs(canvas); break;
            case Worker: WorkerBust(canvas); break;
            // Names match exactly, including case, so "wood" ends up here while "Wood" does not.
            default: throw new KeyNotFoundException("Icon : " + name + "  not found");
        }
        // Several painting methods return with a turned, scaled or shifted frame still set, so it
        // is cleared before the finishing steps.
        canvas.ResetFrame();
        // Runs after the painting so that the rim surrounds the complete picture. The width is in
        // pixels, unlike the 0 to 1 shape coordinates, and follows the icon size: 96 * 0.036 is
        // about 3.5.
        canvas.Outline(IconSize * 0.036f, Ink);
        return canvas.ToSprite(PathOf(name), Ink);
    }

    private static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Scales the colour channels and keeps alpha. A k below 1 darkens and above 1 lightens;
    /// nothing is clamped here, so 0.86 at 1.12 gives 0.963, but a channel near 1 would pass 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- items ----

    private static void Log(IconCanvas c)
    {
        var bark = Palette.Bark;
        // The log is laid out level and tilted as a whole; the frame applies to the shapes filled
        // after it.
        c.SetFrame(-16f, 0.98f);
        // A box takes its centre and half sizes, so this one spans x 0.15 to 0.71 and y 0.31 to
        // 0.73. The ellipse rounds the left end; the right end stays square because the cut face,
        // with the same half height of 0.21, is painted over it.
        var body = Union(Box(V(0.43f, 0.52f), V(0.28f, 0.21f)), Ellipse(V(0.16f, 0.52f), 0.08f, 0.21f));
        c.Fill(body, Gradient(V(0, 0.31f), Palette.BarkLight, V(0, 0.73f), Shade(bark, 0.8f)));
        // Grooves in the bark.
        var grooves = Union(Union(Capsule(V(0.18f, 0.40f), V(0.50f, 0.40f), 0.012f), Capsule(V(0.30f, 0.54f), V(0.66f, 0.54f), 0.012f)),
            Capsule(V(0.14f, 0.64f), V(0.44f, 0.64f), 0.012f));
        // Clipped to the body, so a groove moved past the edge cannot bulge out of the log's
        // outline.
        c.Fill(Intersect(grooves, body), Shade(bark, 0.7f));
        // A twig with a leaf, so a log never reads as a plain brown bar.
        c.Fill(Capsule(V(0.40f, 0.32f), V(0.34f, 0.16f), 0.028f), bark);
        var leaf = Ellipse(V(0.25f, 0.15f), 0.085f, 0.045f, 20f);
        c.Fill(leaf, Palette.LeavesLight);
        c.Fill(Capsule(V(0.18f, 0.13f), V(0.30f, 0.17f), 0.008f), Palette.Leaves);
        // The cut end with its rings.
        var end = Ellipse(V(0.72f, 0.52f), 0.14f, 0.21f);
        c.Fill(end, Gradient(V(0.6f, 0.35f), Palette.Cut, V(0.84f, 0.7f), Shade(Palette.Cut, 0.88f)));
        var ringColor = new Color(0.78f, 0.58f, 0.34f);
        // The rings share the centre of the cut face and keep roughly its 2 to 3 ratio of width to
        // height, so they look seen from the same angle.
        c.Stroke(Ellipse(V(0.72f, 0.52f), 0.095f, 0.145f), 0.018f, ringColor);
        c.Stroke(Ellipse(V(0.72f, 0.52f), 0.05f, 0.077f), 0.016f, ringColor);
        c.Fill(Circle(V(0.72f, 0.52f), 0.014f), ringColor);
        // Painted last to cover the joint between the trunk and the cut face.
        c.Stroke(end, 0.03f, Shade(bark, 0.85f));
    }

    private static void Drumstick(IconCanvas c, bool baked)
    {
        var meat = baked ? new Color(0.74f, 0.40f, 0.16f) : new Color(0.88f, 0.34f, 0.32f);
        var meatDark = baked ? new Color(0.52f, 0.24f, 0.09f) : new Color(0.70f, 0.22f, 0.24f);
        var meatLight = baked ? new Color(0.96f, 0.66f, 0.34f) : new Color(1.00f, 0.66f, 0.60f);
        // The baked version is smaller and sits lower, which frees the top of the icon for the
        // steam.
        if (baked) c.SetFrame(-38f, 0.84f, V(0.01f, 0.09f));
        else c.SetFrame(-38f, 1f, V(0f, 0.01f));

        // Bone first: the meat overlaps its root.
        var bone = Union(Capsule(V(0.52f, 0.5f), V(0.80f, 0.5f), 0.05f),
            Union(Circle(V(0.84f, 0.44f), 0.06f), Circle(V(0.84f, 0.56f), 0.06f)));
        c.Fill(bone, Gradient(V(0, 0.42f), Palette.Feather, V(0, 0.6f), new Color(0.86f, 0.78f, 0.64f)));
        // The small second ellipse draws the meat out towards the bone and covers the bone's root.
        var body = Union(Ellipse(V(0.36f, 0.5f), 0.27f, 0.23f), Ellipse(V(0.56f, 0.5f), 0.1f, 0.1f));
        c.Fill(body, Gradient(V(0, 0.28f), meatLight, V(0, 0.72f), meatDark));
        if (baked)
        {
            // Grill marks and a glaze.
            var marks = Union(Capsule(V(0.24f, 0.32f), V(0.36f, 0.68f), 0.02f), Capsule(V(0.40f, 0.30f), V(0.52f, 0.64f), 0.02f));
            // A negative Grow shrinks the body, so the marks stop 0.03 short of the meat's edge.
            c.Fill(Intersect(marks, Grow(body, -0.03f)), new Color(0.40f, 0.18f, 0.07f));
        }
        c.Fill(Ellipse(V(0.30f, 0.38f), 0.1f, 0.045f, -8f), baked ? new Color(1f, 0.86f, 0.6f, 0.8f) : new Color(1f, 0.88f, 0.84f, 0.85f));

        if (!baked) return;
        // Steam is placed in whole-icon coordinates, so it rises upright instead of following the
        // tilt of the meat.
        c.ResetFrame();
        var steam = new Color(0.97f, 0.97f, 1f);
        for (int i = 0; i < 3; i++)
        {
            // The wisps stand at x 0.26, 0.42 and 0.58. The middle one runs from y 0.27 up to
            // 0.05, the outer two from 0.32 up to 0.1.
            float x = 0.26f + i * 0.16f, top = i == 1 ? 0.05f : 0.1f;
            c.Fill(Path(0.022f, V(x, top + 0.22f), V(x + 0.035f, top + 0.16f), V(x - 0.01f, top + 0.08f), V(x + 0.03f, top)), steam);
        }
    }

    private static void Rock(IconCanvas c)
    {
        var outline = Polygon(V(0.12f, 0.70f), V(0.18f, 0.44f), V(0.36f, 0.22f), V(0.62f, 0.17f), V(0.83f, 0.33f),
            V(0.90f, 0.62f), V(0.77f, 0.83f), V(0.30f, 0.85f));
        // Fills the whole silhouette first. The lit top and the dark side then cover parts of it,
        // and what remains visible is the front face.
        c.Fill(Grow(outline, 0.01f), Palette.Stone);
        var top = Polygon(V(0.19f, 0.45f), V(0.36f, 0.23f), V(0.62f, 0.18f), V(0.82f, 0.34f), V(0.60f, 0.47f), V(0.36f, 0.52f));
        c.Fill(top, Gradient(V(0.4f, 0.2f), new Color(0.84f, 0.84f, 0.87f), V(0.5f, 0.5f), Palette.StoneLight));
        var side = Polygon(V(0.60f, 0.47f), V(0.82f, 0.34f), V(0.90f, 0.62f), V(0.77f, 0.83f), V(0.63f, 0.70f));
        c.Fill(side, Palette.StoneDark);
        // These lines retrace the corners shared by the top and side polygons, so moving such a
        // corner means changing it in all three places.
        var edges = Union(Path(0.011f, V(0.19f, 0.45f), V(0.36f, 0.52f), V(0.60f, 0.47f), V(0.82f, 0.34f)),
            Path(0.011f, V(0.60f, 0.47f), V(0.63f, 0.70f), V(0.77f, 0.83f)));
        c.Fill(edges, Shade(Palette.StoneDark, 0.8f));
        // A crack and a few specks.
        c.Fill(Path(0.009f, V(0.44f, 0.56f), V(0.40f, 0.66f), V(0.47f, 0.76f)), Shade(Palette.StoneDark, 0.9f));
        c.Fill(Circle(V(0.24f, 0.72f), 0.016f), Palette.StoneDark);
        c.Fill(Circle(V(0.56f, 0.62f), 0.012f), Palette.StoneDark);
        c.Fill(Ellipse(V(0.44f, 0.29f), 0.08f, 0.03f, -12f), Shine);
    }

    private static void Ingot(IconCanvas c)
    {
        var light = new Color(0.86f, 0.89f, 0.94f);
        var mid = new Color(0.60f, 0.64f, 0.72f);
        var dark = new Color(0.42f, 0.45f, 0.53f);
        // Two bars: one lying behind, one in front, so it reads as metal stock rather than a box.
        c.SetFrame(0f, 0.62f, V(0.12f, -0.2f));
        IngotBar(c, light, mid, dark);
        // The front bar is full size and lower, and is painted second so that it overlaps the one
        // behind.
        c.SetFrame(0f, 1f, V(0f, 0.08f));
        IngotBar(c, light, mid, dark);
    }

    /// <summary>
    /// Paints one bar in whatever frame the caller has set, which lets Ingot reuse it at two sizes.
    /// </summary>
    private static void IngotBar(IconCanvas c, Color light, Color mid, Color dark)
    {
        var whole = Polygon(V(0.26f, 0.30f), V(0.74f, 0.30f), V(0.92f, 0.68f), V(0.08f, 0.68f));
        // The base also serves as the right face: only the top, front and left are painted over
        // it, so the right side stays dark.
        c.Fill(Grow(whole, 0.012f), dark);
        var top = Polygon(V(0.26f, 0.30f), V(0.74f, 0.30f), V(0.68f, 0.42f), V(0.32f, 0.42f));
        c.Fill(top, Gradient(V(0, 0.3f), Color.White, V(0, 0.42f), light));
        var front = Polygon(V(0.32f, 0.42f), V(0.68f, 0.42f), V(0.78f, 0.68f), V(0.22f, 0.68f));
        c.Fill(front, Gradient(V(0, 0.42f), mid, V(0, 0.68f), Shade(mid, 0.85f)));
        var left = Polygon(V(0.26f, 0.30f), V(0.32f, 0.42f), V(0.22f, 0.68f), V(0.08f, 0.68f));
        c.Fill(left, Shade(mid, 1.12f));
        c.Fill(Path(0.008f, V(0.26f, 0.30f), V(0.32f, 0.42f), V(0.68f, 0.42f), V(0.74f, 0.30f)), Shade(dark, 0.9f));
        c.Fill(Path(0.008f, V(0.32f, 0.42f), V(0.22f, 0.68f)), Shade(dark, 0.9f));
        c.Fill(Path(0.008f, V(0.68f, 0.42f), V(0.78f, 0.68f)), Shade(dark, 0.9f));
        c.Fill(Capsule(V(0.36f, 0.50f), V(0.33f, 0.60f), 0.018f), new Color(1f, 1f, 1f, 0.6f));
    }

    private static void OilBarrel(IconCanvas c)
    {
        var paint = new Color(0.86f, 0.28f, 0.20f);
        var barrel = Box(V(0.40f, 0.50f), V(0.27f, 0.36f), 0.08f);
        // Both gradient points have y 0, so the shade changes only from left to right, from the
        // barrel's edge at 0.13 to its other edge at 0.67, which makes it look round.
        c.Fill(barrel, Gradient(V(0.13f, 0), Shade(paint, 1.12f), V(0.67f, 0), Shade(paint, 0.72f)));
        // The light stripe is taller than the barrel and is cut to its outline.
        c.Fill(Intersect(barrel, Box(V(0.26f, 0.5f), V(0.035f, 0.4f))), new Color(1f, 0.6f, 0.5f, 0.55f));
        // The ribs are 0.03 wider than the barrel on each side, so they stand out from its
        // silhouette.
        var ribs = Union(Box(V(0.40f, 0.34f), V(0.30f, 0.025f), 0.02f), Box(V(0.40f, 0.66f), V(0.30f, 0.025f), 0.02f));
        c.Fill(ribs, Shade(paint, 0.6f));
        c.Fill(Ellipse(V(0.40f, 0.18f), 0.22f, 0.05f), Shade(paint, 0.55f));
        c.Fill(Ellipse(V(0.50f, 0.18f), 0.04f, 0.018f), new Color(0.3f, 0.1f, 0.08f));

        // The drop in front, with a pale rim so it stays visible over a dark panel.
        var apex = V(0.70f, 0.34f);
        var centre = V(0.70f, 0.68f);
        float rr = 0.18f;
        // Finds where straight lines from the apex touch the circle, so the drop's sides run into
        // its round part without a corner. Here dist is 0.34, sin about 0.53 and cos about 0.85,
        // giving touching points near (0.85, 0.58) and (0.55, 0.58). This needs the apex directly
        // above the centre and farther away than rr; a shorter distance would put a negative
        // number under the root.
        float dist = Vector2.Distance(apex, centre);
        float sin = rr / dist, cos = MathF.Sqrt(1f - sin * sin);
        var t1 = centre + new Vector2(cos, -sin) * rr;
        var t2 = centre + new Vector2(-cos, -sin) * rr;
        var drop = Union(Circle(centre, rr), Polygon(apex, t1, t2));
        // The three fills go from largest to smallest. The dark layer reaches 0.012 beyond the
        // drop, which leaves a pale band 0.018 wide outside it.
        c.Fill(Grow(drop, 0.03f), new Color(0.95f, 0.85f, 0.55f));
        c.Fill(Grow(drop, 0.012f), Ink);
        c.Fill(drop, Gradient(V(0, 0.35f), new Color(0.30f, 0.27f, 0.36f), V(0, 0.86f), new Color(0.08f, 0.07f, 0.10f)));
        c.Fill(Ellipse(V(0.64f, 0.66f), 0.035f, 0.07f, 20f), Shine);
        c.Fill(Circle(V(0.66f, 0.55f), 0.02f), Shine);
    }

    private static void CutGem(IconCanvas c)
    {
        var gem = Palette.Gem;
        // The facets are built from these seven shared corners, so moving one corner keeps
        // neighbouring facets joined.
        Vector2 tl = V(0.33f, 0.20f), tr = V(0.67f, 0.20f), gl = V(0.10f, 0.40f), gr = V(0.90f, 0.40f), il = V(0.36f, 0.40f), ir = V(0.64f, 0.40f), tip = V(0.5f, 0.88f);
        // A slightly larger base in one colour lies under the facets, so a thin gap between them
        // shows gem colour rather than the background.
        c.Fill(Grow(Polygon(tl, tr, gr, tip, gl), 0.008f), Shade(gem, 0.8f));
        c.Fill(Polygon(tl, tr, ir, il), new Color(0.82f, 0.99f, 1f));
        c.Fill(Polygon(gl, tl, il), new Color(0.55f, 0.94f, 1f));
        c.Fill(Polygon(tr, gr, ir), Shade(gem, 0.82f));
        c.Fill(Polygon(gl, il, tip), Shade(gem, 1.05f));
        c.Fill(Polygon(il, ir, tip), Shade(gem, 0.78f));
        c.Fill(Polygon(ir, gr, tip), Shade(gem, 0.58f));
        var facetLine = new Color(0.9f, 1f, 1f, 0.9f);
        // The facet lines come after the fills because they run along the seams between them.
        c.Fill(Path(0.008f, gl, il, ir, gr), facetLine);
        c.Fill(Path(0.008f, tl, il, tip), facetLine);
        c.Fill(Path(0.008f, tr, ir, tip), facetLine);
        // A sparkle.
        c.Fill(Polygon(V(0.30f, 0.12f), V(0.325f, 0.245f), V(0.42f, 0.27f), V(0.325f, 0.295f), V(0.30f, 0.42f), V(0.275f, 0.295f),
            V(0.18f, 0.27f), V(0.275f, 0.245f)), Color.White);
    }

    private static void PlasticCube(IconCanvas c)
    {
        var plastic = Palette.GemPink;
        // The three visible faces meet at mid. Each upright edge is 0.38 long (0.32 to 0.70 at the
        // sides, 0.52 to 0.90 in the middle), which keeps the two side faces parallelograms.
        Vector2 top = V(0.5f, 0.12f), right = V(0.86f, 0.32f), left = V(0.14f, 0.32f), mid = V(0.5f, 0.52f),
            rightLow = V(0.86f, 0.70f), leftLow = V(0.14f, 0.70f), bottom = V(0.5f, 0.90f);
        c.Fill(Grow(Polygon(top, right, rightLow, bottom, leftLow, left), 0.02f), Shade(plastic, 0.7f));
        c.Fill(Polygon(top, right, mid, left), new Color(1f, 0.70f, 0.92f));
        c.Fill(Polygon(left, mid, bottom, leftLow), plastic);
        c.Fill(Polygon(mid, right, rightLow, bottom), Shade(plastic, 0.74f));
        var seam = Shade(plastic, 0.6f);
        c.Fill(Path(0.01f, left, mid, right), seam);
        c.Fill(Path(0.01f, mid, bottom), seam);
        // Glossy spots: moulded plastic shines.
        c.Fill(Ellipse(V(0.46f, 0.29f), 0.13f, 0.05f, -8f), Shine);
        c.Fill(Capsule(V(0.22f, 0.44f), V(0.22f, 0.62f), 0.022f), new Color(1f, 1f, 1f, 0.6f));
        c.Fill(Circle(V(0.66f, 0.58f), 0.05f), Shade(plastic, 0.62f));
        c.Fill(Circle(V(0.66f, 0.58f), 0.028f), Shade(plastic, 0.85f));
    }

    // ---- interface symbols ----

    private static void GoldCoin(IconCanvas c)
    {
        var centre = V(0.5f, 0.5f);
        c.Fill(Circle(centre, 0.41f), GoldDark);
        c.Fill(Circle(centre, 0.35f), Gradient(V(0.3f, 0.2f), GoldLight, V(0.7f, 0.8f), Gold));
        c.Stroke(Circle(centre, 0.35f), 0.02f, Shade(GoldDark, 0.9f));
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, alternating between the outer and inner radius, make a
            // five-pointed star. It starts at -90 degrees, which is up because y grows downwards:
            // point 0 lands at (0.5, 0.31). The tips reach 0.2 up but only about 0.16 down, and
            // the shift of 0.01 partly evens that out.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f, radius = i % 2 == 0 ? 0.2f : 0.085f;
            star[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius + V(0, 0.01f);
        }
        c.Fill(Polygon(star), GoldDark);
        // Subtracting a circle shifted to the lower right leaves a crescent of light along the
        // upper left rim. The outer intersection is needed because the first circle reaches
        // slightly past the coin there.
        c.Fill(Intersect(Circle(centre, 0.395f), Subtract(Circle(V(0.47f, 0.47f), 0.37f), Circle(V(0.51f, 0.51f), 0.36f))), new Color(1f, 1f, 0.9f, 0.9f));
    }

    private static void StoneHammer(IconCanvas c)
    {
        // The hammer is built upright and turned as a whole, so its parts can be placed along
        // plain x and y axes.
        c.SetFrame(35f, 0.9f);
        // The handle starts inside the head, which is painted later and reaches down to y 0.39, so
        // no gap shows at the joint.
        c.Fill(Capsule(V(0.5f, 0.30f), V(0.5f, 0.92f), 0.065f), Gradient(V(0.44f, 0), Palette.BarkLight, V(0.56f, 0), Palette.Handle));
        // Slightly thicker than the handle, so the wrapping covers it completely along the grip.
        c.Fill(Capsule(V(0.5f, 0.62f), V(0.5f, 0.9f), 0.072f), Palette.Strap);
        var head = Box(V(0.5f, 0.24f), V(0.34f, 0.15f), 0.09f);
        c.Fill(head, Gradient(V(0, 0.1f), Palette.StoneLight, V(0, 0.4f), Palette.Flint));
        c.Fill(Box(V(0.72f, 0.24f), V(0.025f, 0.12f), 0.01f), new Color(1f, 1f, 1f, 0.35f));
        // The lashing that holds the head on.
        c.Fill(Box(V(0.5f, 0.24f), V(0.085f, 0.165f), 0.03f), Palette.Strap);
        c.Fill(Path(0.01f, V(0.43f, 0.16f), V(0.57f, 0.24f)), Shade(Palette.Strap, 0.7f));
        c.Fill(Path(0.01f, V(0.43f, 0.25f), V(0.57f, 0.33f)), Shade(Palette.Strap, 0.7f));
        c.Fill(Ellipse(V(0.26f, 0.16f), 0.06f, 0.025f), Shine);
    }

    private static void Padlock(IconCanvas c)
    {
        // The inner box is 0.10 smaller in both half sizes, which gives the shackle an even
        // thickness; the large corner radii turn its top into an arch.
        var shackle = Subtract(Box(V(0.5f, 0.36f), V(0.25f, 0.26f), 0.24f), Box(V(0.5f, 0.36f), V(0.15f, 0.16f), 0.15f));
        // Cuts the ring's closed bottom at y 0.6. The lock's body, painted next from y 0.42 down,
        // hides the cut.
        c.Fill(Intersect(shackle, Box(V(0.5f, 0.3f), V(0.4f, 0.3f))), Gradient(V(0.25f, 0), Palette.StoneLight, V(0.75f, 0), Palette.Blade * new Color(0.8f, 0.8f, 0.85f)));
        var body = Box(V(0.5f, 0.66f), V(0.34f, 0.24f), 0.08f);
        c.Fill(body, Gradient(V(0, 0.42f), GoldLight, V(0, 0.9f), GoldDark));
        c.Fill(Box(V(0.5f, 0.47f), V(0.31f, 0.025f), 0.02f), new Color(1f, 1f, 0.85f, 0.8f));
        c.Fill(Union(Circle(V(0.5f, 0.62f), 0.065f), Polygon(V(0.46f, 0.64f), V(0.54f, 0.64f), V(0.56f, 0.79f), V(0.44f, 0.79f))), Ink);
    }

    private static void Bolt(IconCanvas c)
    {
        // The corners follow the outline in order; the two level ledges at y 0.55 and 0.41 make
        // the zigzag.
        var bolt = Polygon(V(0.62f, 0.06f), V(0.20f, 0.55f), V(0.46f, 0.55f), V(0.36f, 0.94f), V(0.82f, 0.41f), V(0.55f, 0.41f), V(0.70f, 0.06f));
        c.Fill(bolt, Gradient(V(0.3f, 0.1f), new Color(1f, 0.97f, 0.6f), V(0.6f, 0.9f), new Color(1f, 0.70f, 0.10f)));
        c.Fill(Path(0.018f, V(0.58f, 0.14f), V(0.33f, 0.48f)), new Color(1f, 1f, 1f, 0.8f));
    }

    private static void Slabs(IconCanvas c)
    {
        var wood = Palette.Basket;
        for (int i = 0; i < 3; i++)
        {
            // From the bottom up, the slabs lie at y 0.74, 0.53 and 0.32 with half widths 0.36,
            // 0.31 and 0.26. Each is 0.18 high, which leaves gaps of 0.03, and the middle one is
            // pushed right by 0.03 to look loosely stacked.
            float y = 0.74f - i * 0.21f, half = 0.36f - i * 0.05f, x = 0.44f + (i == 1 ? 0.03f : 0f);
            var slab = Box(V(x, y), V(half, 0.09f), 0.04f);
            c.Fill(slab, Gradient(V(0, y - 0.09f), Shade(wood, 1.15f), V(0, y + 0.09f), Shade(wood, 0.78f)));
            c.Fill(Box(V(x, y - 0.045f), V(half - 0.05f, 0.012f), 0.01f), new Color(1f, 1f, 0.9f, 0.55f));
        }
        // The plus of an upgrade.
        var plus = Union(Box(V(0.80f, 0.20f), V(0.13f, 0.045f), 0.02f), Box(V(0.80f, 0.20f), V(0.045f, 0.13f), 0.02f));
        // The plus overlaps the top slab's right end, so it gets its own dark rim to stand apart
        // from the wood.
        c.Fill(Grow(plus, 0.025f), Ink);
        c.Fill(plus, Palette.LeavesLight);
    }

    private static void WorkerBust(IconCanvas c)
    {
        // The rounded box runs past the icon's lower edge and is cut flat at y 0.92, which leaves
        // room below for the rim.
        var body = Intersect(Box(V(0.5f, 0.86f), V(0.36f, 0.26f), 0.2f), Box(V(0.5f, 0.7f), V(0.5f, 0.22f)));
        c.Fill(body, Gradient(V(0, 0.6f), Shade(Palette.WorkerFur, 1.1f), V(0, 0.92f), Palette.WorkerSpots));
        // Spots are clipped to the body so that moving one cannot change the shoulders' outline.
        c.Fill(Intersect(body, Union(Circle(V(0.32f, 0.78f), 0.04f), Circle(V(0.66f, 0.72f), 0.035f))), Palette.WorkerSpots);
        c.Fill(Intersect(body, Circle(V(0.62f, 0.84f), 0.04f)), Palette.WorkerSpots);
        var head = Circle(V(0.5f, 0.40f), 0.21f);
        c.Fill(head, Gradient(V(0, 0.25f), Palette.Skin, V(0, 0.6f), Palette.SkinShade));
        // A circle a little larger than the head, kept only above about y 0.29, forms a cap of
        // hair that overhangs the head and leaves the face free.
        var hair = Intersect(Circle(V(0.5f, 0.38f), 0.235f), Union(Box(V(0.5f, 0.2f), V(0.3f, 0.09f)), Circle(V(0.5f, 0.08f), 0.2f)));
        c.Fill(hair, Palette.Hair);
        c.Fill(Polygon(V(0.36f, 0.18f), V(0.45f, 0.06f), V(0.5f, 0.16f), V(0.58f, 0.05f), V(0.64f, 0.18f)), Palette.Hair);
        c.Fill(Circle(V(0.42f, 0.42f), 0.026f), Palette.Eye);
        c.Fill(Circle(V(0.58f, 0.42f), 0.026f), Palette.Eye);
        c.Fill(Path(0.012f, V(0.44f, 0.51f), V(0.5f, 0.54f), V(0.56f, 0.51f)), Palette.Eye);
    }
}
