using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The parts of a loading screen: a canvas, the group that is shown and hidden, the bar's fill and the
/// caption. <see cref="Create"/> builds the game's look; scenes may build their own.
/// </summary>
public readonly record struct LoadingScreen(Canvas Canvas, CanvasGroup Group, Image Fill, Text Label)
{
    public const string Caption = "Loading";

    /// <summary>A full-screen loading screen on its own canvas (drawn above the HUD), with an empty bar.</summary>
    public static LoadingScreen Create(World world, string name = "LoadingCanvas", int sortOrder = 100)
    {
        using (world.Batch())
        {
            var canvas = UiFactory.CreateCanvas(world, name, sortOrder);
            var panel = UiFactory.CreateImage(canvas.Transform, "LoadingGroup", new Color(0.16f, 0.12f, 0.09f));
            panel.RectTransform.Stretch();
            var group = panel.GameObject.AddComponent<CanvasGroup>();

            // Left-aligned in a box as wide as the caption with three dots, so the word stays put as dots come and go.
            var label = UiFactory.CreateText(panel.Transform, "LoadingText", Caption, 44f, new Color(1f, 0.95f, 0.85f), TextAlignment.MiddleLeft);
            label.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(220f, 60f));

            var back = UiFactory.CreateImage(panel.Transform, "Bar", new Color(0.05f, 0.04f, 0.03f, 0.85f), ImageShape.RoundedRect);
            back.CornerRadius = 18f;
            back.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 40f));

            var fill = UiFactory.CreateImage(back.Transform, "Fill", new Color(1f, 0.72f, 0.2f), ImageShape.RoundedRect);
            fill.CornerRadius = 14f;
            fill.RectTransform.Stretch(5f, 5f, 5f, 5f);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 0f;
            return new LoadingScreen(canvas, group, fill, label);
        }
    }

    /// <summary>
    /// Shows or hides a loading screen's group. A group that holds <paramref name="owner"/> is faded rather than
    /// switched off, so the owner's routines go on.
    /// </summary>
    public static void SetShown(Transform group, Behaviour owner, bool shown)
    {
        if (owner.Transform.IsChildOf(group))
        {
            var canvasGroup = group.GameObject.GetComponent<CanvasGroup>() ?? group.GameObject.AddComponent<CanvasGroup>();
            canvasGroup.Alpha = shown ? 1f : 0f;
            canvasGroup.BlocksRaycasts = shown;
            canvasGroup.Interactable = shown;
            return;
        }
        group.GameObject.SetActive(shown);
    }
}
