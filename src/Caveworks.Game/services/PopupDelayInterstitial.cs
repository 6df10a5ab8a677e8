using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The short "ad break" notice shown before a timed interstitial, so the ad never jumps at the player
/// mid-move. The game clock stops while it is up; after <see cref="delayDuration"/> real seconds it hides,
/// gives the clock back and runs <see cref="OnHide"/>.
/// </summary>
public sealed class PopupDelayInterstitial : Popup
{
    /// <summary>Over the game's popups, under the ad itself.</summary>
    public const int SortOrder = 950;

    private static readonly Color Dim = new(0.05f, 0.03f, 0.02f, 0.6f);
    private static readonly Color Cream = new(0.99f, 0.94f, 0.83f);
    private static readonly Color Bark = new(0.36f, 0.22f, 0.12f);
    private static readonly Color Ember = new(0.96f, 0.55f, 0.16f);

    /// <summary>Runs after the notice has closed.</summary>
    public Action? OnHide;

    /// <summary>Real seconds the notice stays up.</summary>
    public float delayDuration = 2f;

    private bool frozen;
    private float timeScaleBefore = 1f;

    public override void Init() { }

    /// <summary>Shows the notice with the clock stopped; <paramref name="callBack"/> runs once it has closed.</summary>
    public void ShowWithCloseCallBack(Action? callBack)
    {
        StopAllRoutines();
        if (!frozen)
        {
            timeScaleBefore = Time.TimeScale;
            frozen = true;
        }
        Time.TimeScale = 0f;
        OnHide = callBack;
        Show();
        StartRoutine(IE_Delay());
    }

    private IEnumerator IE_Delay()
    {
        yield return new WaitForSecondsRealtime(delayDuration);
        // Hiding switches this object off and ends the routine, so everything after it is taken first.
        var after = OnHide;
        Unfreeze();
        Hide();
        after?.Invoke();
    }

    protected override void OnDisable() => Unfreeze();

    private void Unfreeze()
    {
        if (!frozen) return;
        frozen = false;
        Time.TimeScale = timeScaleBefore;
    }

    /// <summary>The standard notice on its own canvas, built awake and left hidden; it survives scene loads.</summary>
    public static PopupDelayInterstitial Build(World world)
    {
        PopupDelayInterstitial popup;
        using (world.Batch())
        {
            var canvas = UiFactory.CreateCanvas(world, "AdBreakNotice", SortOrder);
            world.Scenes.DontDestroyOnLoad(canvas.GameObject);

            var dim = UiFactory.CreateImage(canvas.Transform, "PopupDelayInterstitial", Dim);
            dim.RectTransform.Stretch();
            var content = UiFactory.CreateRect(dim.Transform, "Content");
            content.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 240f));
            var border = UiFactory.CreateImage(content, "Border", Bark, ImageShape.RoundedRect);
            border.CornerRadius = 36f;
            border.RectTransform.Stretch();
            var card = UiFactory.CreateImage(content, "Card", Cream, ImageShape.RoundedRect);
            card.CornerRadius = 30f;
            card.RectTransform.Stretch(8f, 8f, 8f, 8f);
            var title = UiFactory.CreateText(content, "Title", "Ad break", 46f, Ember);
            title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(460f, 60f));
            title.OutlineWidth = 2.5f;
            title.OutlineColor = Bark;
            var message = UiFactory.CreateText(content, "Message", "A short ad comes next.\nThanks for playing!", 30f, Bark);
            message.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(460f, 90f));

            var animation = dim.GameObject.AddComponent<PopupAnimation>();
            animation.group = dim.GameObject;
            animation.content = content;
            // The clock is stopped while it is up, so it must animate on real time.
            animation.ignoreTimeScale = true;
            popup = dim.GameObject.AddComponent<PopupDelayInterstitial>();
        }
        popup.GameObject.SetActive(false);
        return popup;
    }
}
