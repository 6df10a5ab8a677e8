/*
 * Draws the full-screen ad and passes on its button presses, keeping no clock of its own. Build
 * creates the object tree once and leaves it inactive, and the same objects then serve each later
 * ad, so Open has to undo whatever the previous ad left behind. While the ad runs, HouseAdNetwork
 * feeds SetRemaining the time left, then calls ShowClose once the countdown ends and Close to hide
 * everything. A press only raises CloseClicked or CardClicked; the overlay stays up until the
 * network calls Close.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The full-screen house ad: a dimmed backdrop that swallows the pointer, a card advertising the game
/// itself, a countdown, and a close button that appears when the countdown ends. The network drives it;
/// it only shows what it is told and reports the buttons.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    /// <summary>Above every game canvas, popups included.</summary>
    public const int SortOrder = 1000;

    public static readonly Color Backdrop = new(0.03f, 0.03f, 0.05f, 0.78f);
    private static readonly Color CardColor = new(0.98f, 0.93f, 0.80f);
    private static readonly Color Ink = new(0.26f, 0.17f, 0.10f);
    private static readonly Color Sky = new(0.52f, 0.78f, 0.96f);
    private static readonly Color Sun = new(1f, 0.84f, 0.30f);
    private static readonly Color HillNear = new(0.36f, 0.64f, 0.28f);
    private static readonly Color HillFar = new(0.50f, 0.72f, 0.36f);
    private static readonly Color Cave = new(0.40f, 0.30f, 0.24f);
    private static readonly Color Accent = new(0.93f, 0.47f, 0.16f);
    private static readonly Color BarBack = new(0.82f, 0.74f, 0.60f);

    public Canvas Canvas { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button CallToAction { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Image Progress { get; private set; } = null!;
    public Text RewardNote { get; private set; } = null!;

    /// <summary>The close button was pressed (it is only visible once the countdown has ended).</summary>
    public event Action? CloseClicked;

    /// <summary>The card's call to action was pressed.</summary>
    public event Action? CardClicked;

    public bool IsOpen => GameObject.ActiveSelf;
    /// <summary>
    /// Set by Open and read by ShowClose; it keeps its last value after the overlay closes.
    /// </summary>
    public bool IsRewarded { get; private set; }
    /// <summary>
    /// The whole second the countdown text now shows. SetRemaining never computes a negative
    /// second, so -1 matches nothing and forces the next call to write the text.
    /// </summary>
    private int shownSeconds = -1;
    private string countdownPrefix = "";
    /// <summary>
    /// WriteCountdown keeps the last 16 places for the number and " s", which leaves 48 for the
    /// prefix; the longer of the two prefixes takes 34.
    /// </summary>
    private readonly char[] countdownChars = new char[64];

    /// <summary>Builds the overlay, closed, on its own canvas that survives scene loads.</summary>
    public static HouseAdOverlay Build(World world)
    {
        using (world.Batch())
        {
            var canvas = UiFactory.CreateCanvas(world, "HouseAdOverlay", SortOrder);
            var root = canvas.Transform;

            // RaycastTarget is left untouched here and on the card, while the decorative images
            // switch it off; switching it off here would let presses through to the game.
            var backdrop = UiFactory.CreateImage(root, "Backdrop", Backdrop);
            backdrop.RectTransform.Stretch();

            var card = UiFactory.CreateImage(root, "Card", CardColor, ImageShape.RoundedRect);
            card.CornerRadius = 28f;
            card.RectTransform.SetAnchor(new(0.5f, 0.5f), new(0, 10), new(620, 520));

            var picture = UiFactory.CreateImage(card.Transform, "Picture", Sky, ImageShape.RoundedRect);
            picture.RaycastTarget = false;
            picture.CornerRadius = 20f;
            picture.RectTransform.SetAnchor(new(0.5f, 1f), new(0, -24), new(572, 200));
            // Every shape stays inside the picture: nothing clips UI images.
            Shape(picture.Transform, "Sun", Sun, ImageShape.Circle, new(0.84f, 0.72f), new(64, 64));
            Shape(picture.Transform, "FarHill", HillFar, ImageShape.Circle, new(0.30f, 0.30f), new(320, 100));
            Shape(picture.Transform, "NearHill", HillNear, ImageShape.Circle, new(0.70f, 0.26f), new(300, 88));
            var ground = UiFactory.CreateImage(picture.Transform, "Ground", HillNear, ImageShape.RoundedRect);
            ground.RaycastTarget = false;
            ground.CornerRadius = 20f;
            ground.RectTransform.SetAnchor(new(0.5f, 0f), Vector2.Zero, new(572, 46));
            // Creation order is layering order here: the mouth must follow the cave and the flame
            // must follow the fire, or the larger shape would cover the smaller one.
            Shape(picture.Transform, "Cave", Cave, ImageShape.Circle, new(0.72f, 0.36f), new(92, 76));
            Shape(picture.Transform, "CaveMouth", new Color(0.12f, 0.08f, 0.06f), ImageShape.Circle, new(0.72f, 0.30f), new(44, 40));
            Shape(picture.Transform, "Log", new Color(0.55f, 0.36f, 0.20f), ImageShape.RoundedRect, new(0.38f, 0.20f), new(56, 12));
            Shape(picture.Transform, "Fire", Accent, ImageShape.Circle, new(0.38f, 0.29f), new(24, 30));
            Shape(picture.Transform, "Flame", Sun, ImageShape.Circle, new(0.38f, 0.27f), new(12, 16));

            var badge = UiFactory.CreateImage(card.Transform, "AdBadge", new Color(0.2f, 0.2f, 0.2f, 0.75f), ImageShape.RoundedRect);
            badge.RaycastTarget = false;
            badge.CornerRadius = 8f;
            badge.RectTransform.SetAnchor(new(0f, 1f), new(36, -36), new(54, 30));
            var badgeText = UiFactory.CreateText(badge.Transform, "Label", "AD", 20f);
            badgeText.RectTransform.Stretch();

            var title = UiFactory.CreateText(card.Transform, "Title", "CAVEWORKS", 52f, Ink);
            title.RectTransform.SetAnchor(new(0.5f, 1f), new(0, -234), new(560, 60));
            var tagline = UiFactory.CreateText(card.Transform, "Tagline", "Chop, hunt and build your stone-age camp.\nNew caves wait on every level.", 24f, Ink);
            tagline.RectTransform.SetAnchor(new(0.5f, 1f), new(0, -296), new(560, 64));

            var cta = UiFactory.CreateButton(card.Transform, "PlayNow", "KEEP BUILDING", Accent, 28f);
            ((RectTransform)cta.Transform).SetAnchor(new(0.5f, 0f), new(0, 82), new(300, 64));

            var countdown = UiFactory.CreateText(card.Transform, "Countdown", "", 22f, Ink);
            countdown.RectTransform.SetAnchor(new(0.5f, 0f), new(0, 38), new(520, 30));

            var barBack = UiFactory.CreateImage(card.Transform, "ProgressBack", BarBack, ImageShape.RoundedRect);
            barBack.RaycastTarget = false;
            barBack.CornerRadius = 5f;
            barBack.RectTransform.SetAnchor(new(0.5f, 0f), new(0, 16), new(520, 10));
            var bar = UiFactory.CreateImage(barBack.Transform, "Progress", Accent, ImageShape.RoundedRect);
            bar.RaycastTarget = false;
            bar.CornerRadius = 5f;
            bar.FillMethod = FillMethod.Horizontal;
            bar.RectTransform.Stretch();

            // Shares the countdown's spot at the bottom of the card, so the two must not be active
            // together; Open and ShowClose switch between them.
            var note = UiFactory.CreateText(card.Transform, "RewardNote", "Reward earned!", 26f, new Color(0.16f, 0.52f, 0.20f));
            note.RectTransform.SetAnchor(new(0.5f, 0f), new(0, 38), new(400, 30));

            var close = UiFactory.CreateButton(card.Transform, "Close", "X", new Color(0.25f, 0.22f, 0.20f), 30f, ImageShape.Circle);
            ((RectTransform)close.Transform).SetAnchor(new(1f, 1f), new(18, 18), new(58, 58));

            var overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();
            overlay.Canvas = canvas;
            overlay.CloseButton = close;
            overlay.CallToAction = cta;
            overlay.Countdown = countdown;
            overlay.Progress = bar;
            overlay.RewardNote = note;
            // Hooked up once per build, not per Open, so reusing the overlay never makes one press
            // report twice.
            close.Click += overlay.OnCloseClick;
            cta.Click += overlay.OnCardClick;
            world.Scenes.DontDestroyOnLoad(canvas.GameObject);
            canvas.GameObject.SetActive(false);
            return overlay;
        }
    }

    /// <summary>
    /// Places a decorative shape by fractions of its parent, measured from the bottom left, with
    /// its size in canvas units. The far hill at (0.30, 0.30) in the 572 by 200 picture is centred
    /// at about (172, 60); being 320 wide, it starts about 12 units inside the left edge. Check
    /// that sum when moving or resizing a shape.
    /// </summary>
    private static void Shape(Transform parent, string name, Color color, ImageShape shape, Vector2 anchor, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, color, shape);
        image.RaycastTarget = false;
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
    }

    /// <summary>Shows the overlay with a countdown of <paramref name="seconds"/>; the close button stays hidden until it ends.</summary>
    public void Open(bool rewarded, float seconds)
    {
        IsRewarded = rewarded;
        // Without this reset, a rewarded video skipped with 5 showing, followed by a 5-second
        // interstitial, would keep the reward wording, because SetRemaining would see the same
        // second.
        shownSeconds = -1;
        countdownPrefix = rewarded ? "Watch to the end for your reward: " : "You can close this in ";
        Countdown.GameObject.SetActive(true);
        Progress.FillAmount = 0f;
        RewardNote.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(false);
        GameObject.SetActive(true);
        // Must come after the prefix and the reset above, since it writes the first text from
        // both.
        SetRemaining(seconds, seconds);
    }

    /// <summary>Updates the countdown; cheap to call every frame (the text changes once a second).</summary>
    public void SetRemaining(float remaining, float total)
    {
        // Rounding up shows 5 for 4.2 seconds left and reaches 0 only when no time remains; a last
        // frame that overshoots gives a negative value, which counts as 0.
        int whole = (int)MathF.Ceiling(Math.Max(0f, remaining));
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            WriteCountdown(whole);
        }
        // With 11.25 of 15 seconds left the bar is a quarter full. A zero-length countdown shows a
        // full bar instead of dividing by zero.
        Progress.FillAmount = total > 0f ? Math.Clamp(1f - remaining / total, 0f, 1f) : 1f;
    }

    /// <summary>The countdown ended: the close button appears, and a rewarded ad says the reward is earned.</summary>
    public void ShowClose()
    {
        Countdown.GameObject.SetActive(false);
        // The network ends the countdown within a tiny tolerance and then stops calling
        // SetRemaining, so the bar is filled here in case the last update fell just short.
        Progress.FillAmount = 1f;
        RewardNote.GameObject.SetActive(IsRewarded);
        CloseButton.GameObject.SetActive(true);
    }

    /// <summary>
    /// Only hides the canvas and raises no event; the network queues its own closed notification.
    /// </summary>
    public void Close() => GameObject.SetActive(false);

    // "<prefix><seconds> s" written into a kept buffer, so the ticking countdown allocates nothing.
    private void WriteCountdown(int seconds)
    {
        var span = countdownChars.AsSpan();
        // An int needs at most 11 characters and the suffix 2, so the 16 kept free always suffice
        // and the TryFormat below cannot run out of room. A prefix over 48 characters would be
        // cut.
        int n = Math.Min(countdownPrefix.Length, span.Length - 16);
        countdownPrefix.AsSpan(0, n).CopyTo(span);
        seconds.TryFormat(span[n..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        span[n++] = ' ';
        span[n++] = 's';
        // Passes only the part just written, as the buffer may still hold the end of a longer
        // text, such as after going from 10 to 9.
        Countdown.SetChars(span[..n]);
    }

    private void OnCloseClick() => CloseClicked?.Invoke();
    /// <summary>
    /// Fires for both kinds of ad; the network reports a click only while an interstitial is
    /// showing.
    /// </summary>
    private void OnCardClick() => CardClicked?.Invoke();
}
