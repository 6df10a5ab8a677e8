using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The house banner: a standard-size strip at the bottom centre of the screen advertising the game itself.</summary>
public sealed class HouseAdBanner : Behaviour
{
    /// <summary>Under the full-screen overlay, over the game's HUD.</summary>
    public const int SortOrder = 900;

    /// <summary>Banner size in canvas units (the standard phone banner, doubled for a 1280 × 720 layout).</summary>
    public static readonly System.Numerics.Vector2 Size = new(640, 100);

    public Canvas Canvas { get; private set; } = null!;
    public Image Strip { get; private set; } = null!;

    public bool IsShown => GameObject.ActiveSelf;

    public static HouseAdBanner Build(World world)
    {
        using (world.Batch())
        {
            var canvas = UiFactory.CreateCanvas(world, "HouseAdBanner", SortOrder);
            var strip = UiFactory.CreateImage(canvas.Transform, "Strip", new Color(0.20f, 0.14f, 0.10f, 0.94f), ImageShape.RoundedRect);
            strip.CornerRadius = 14f;
            // Takes the pointer so a press on the banner never steers the player.
            strip.RectTransform.SetAnchor(new(0.5f, 0f), new(0, 8), Size);

            var icon = UiFactory.CreateImage(strip.Transform, "Icon", new Color(0.93f, 0.47f, 0.16f), ImageShape.Circle);
            icon.RaycastTarget = false;
            icon.RectTransform.SetAnchor(new(0f, 0.5f), new(20, 0), new(64, 64));
            var mouth = UiFactory.CreateImage(icon.Transform, "Mouth", new Color(0.20f, 0.14f, 0.10f), ImageShape.Circle);
            mouth.RaycastTarget = false;
            mouth.RectTransform.SetAnchor(new(0.5f, 0.3f), new(0, 0), new(28, 26));

            var title = UiFactory.CreateText(strip.Transform, "Title", "CAVEWORKS", 30f, new Color(1f, 0.86f, 0.52f), TextAlignment.MiddleLeft);
            title.RectTransform.SetAnchor(new(0f, 0.5f), new(104, 16), new(420, 36));
            var line = UiFactory.CreateText(strip.Transform, "Line", "More caves, more dinosaurs, every level.", 20f, new Color(0.95f, 0.92f, 0.85f), TextAlignment.MiddleLeft);
            line.RectTransform.SetAnchor(new(0f, 0.5f), new(104, -18), new(460, 28));
            var badge = UiFactory.CreateText(strip.Transform, "AdBadge", "AD", 18f, new Color(1f, 1f, 1f, 0.6f));
            badge.RectTransform.SetAnchor(new(1f, 1f), new(-10, -8), new(40, 24));

            var banner = canvas.GameObject.AddComponent<HouseAdBanner>();
            banner.Canvas = canvas;
            banner.Strip = strip;
            world.Scenes.DontDestroyOnLoad(canvas.GameObject);
            canvas.GameObject.SetActive(false);
            return banner;
        }
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}
