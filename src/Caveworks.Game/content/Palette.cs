/*
 * Holds the shared model colours, each made from three channel values between 0 and 1 and set once
 * when the type is initialised. MineModel, for one, reads its stone and gem entries while building
 * a mesh and then caches the result. Shades of one material work as a set, so adjust them together
 * to keep their contrast.
 */
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The game's colours. Models bake these into their vertices, so a whole prop draws with one white material;
/// keep neighbouring parts apart in brightness, since the gameplay camera sees everything small and from above.
/// </summary>
public static class Palette
{
    public static readonly Color Sky = new(0.56f, 0.78f, 0.96f);
    public static readonly Color Grass = new(0.45f, 0.69f, 0.31f);
    /// <summary>
    /// About 0.8 of Grass in each channel, so it darkens without shifting the hue much.
    /// </summary>
    public static readonly Color GrassDark = new(0.36f, 0.58f, 0.26f);
    public static readonly Color Earth = new(0.55f, 0.40f, 0.28f);
    public static readonly Color Sand = new(0.87f, 0.76f, 0.53f);
    public static readonly Color Water = new(0.24f, 0.56f, 0.80f);

    /// <summary>
    /// TraderModel has its own Skin, Fur and Eye, so changes to these do not reach the trader.
    /// </summary>
    public static readonly Color Skin = new(0.96f, 0.70f, 0.50f);
    public static readonly Color SkinShade = new(0.86f, 0.58f, 0.40f);
    public static readonly Color Hair = new(0.28f, 0.16f, 0.09f);
    public static readonly Color Eye = new(0.10f, 0.08f, 0.07f);
    public static readonly Color Fur = new(0.70f, 0.42f, 0.20f);
    public static readonly Color FurSpots = new(0.45f, 0.26f, 0.12f);
    /// <summary>
    /// Blue leads here where red leads in Fur, while the spots stay at roughly two thirds of the
    /// base in both pairs.
    /// </summary>
    public static readonly Color WorkerFur = new(0.30f, 0.56f, 0.74f);
    public static readonly Color WorkerSpots = new(0.19f, 0.38f, 0.55f);
    public static readonly Color Strap = new(0.40f, 0.27f, 0.16f);

    public static readonly Color Handle = new(0.60f, 0.42f, 0.24f);
    public static readonly Color Blade = new(0.72f, 0.74f, 0.78f);
    public static readonly Color Flint = new(0.38f, 0.38f, 0.44f);
    public static readonly Color Basket = new(0.78f, 0.60f, 0.34f);

    /// <summary>
    /// Bark, BarkLight and Cut brighten in steps, with red going 0.50, 0.62, 0.93.
    /// </summary>
    public static readonly Color Bark = new(0.50f, 0.32f, 0.19f);
    public static readonly Color BarkLight = new(0.62f, 0.42f, 0.25f);
    public static readonly Color Cut = new(0.93f, 0.80f, 0.55f);
    public static readonly Color Leaves = new(0.24f, 0.58f, 0.27f);
    public static readonly Color LeavesLight = new(0.42f, 0.72f, 0.30f);
    /// <summary>
    /// Ice and Snow both have full blue; the lower red, 0.80 against 0.96, is what mainly sets Ice
    /// apart.
    /// </summary>
    public static readonly Color Ice = new(0.80f, 0.93f, 1.00f);
    public static readonly Color Snow = new(0.96f, 0.98f, 1.00f);

    /// <summary>
    /// Stone mines alternate these three tones between neighbouring boulders. Gem mines use rock
    /// tones written in MineModel, so edits here leave them alone.
    /// </summary>
    public static readonly Color Stone = new(0.56f, 0.56f, 0.60f);
    public static readonly Color StoneDark = new(0.38f, 0.38f, 0.43f);
    public static readonly Color StoneLight = new(0.70f, 0.70f, 0.73f);
    /// <summary>
    /// Red is the weakest channel here and the strongest in GemPink, which keeps alternating
    /// clusters distinct.
    /// </summary>
    public static readonly Color Gem = new(0.30f, 0.85f, 0.95f);
    public static readonly Color GemPink = new(0.95f, 0.38f, 0.78f);
    public static readonly Color Bush = new(0.30f, 0.62f, 0.28f);
    public static readonly Color Berry = new(0.86f, 0.18f, 0.22f);
    public static readonly Color Fence = new(0.70f, 0.52f, 0.32f);

    public static readonly Color BoatHull = new(0.55f, 0.36f, 0.21f);
    public static readonly Color BoatRim = new(0.72f, 0.50f, 0.30f);
    public static readonly Color Sail = new(0.95f, 0.90f, 0.78f);
    public static readonly Color DinoSkin = new(0.47f, 0.68f, 0.36f);
    /// <summary>
    /// Brighter than DinoSkin in every channel, most of all in red: 0.90 against 0.47.
    /// </summary>
    public static readonly Color DinoBelly = new(0.90f, 0.84f, 0.58f);
    public static readonly Color Wing = new(0.62f, 0.40f, 0.55f);
    public static readonly Color Feather = new(0.98f, 0.92f, 0.80f);
}
