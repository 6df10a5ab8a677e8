using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A banner on the gameplay screen while saving fails (a full disk, a folder that became read-only): the player
/// must know that progress is not kept. Checks the store's state each frame and hides again once a save works.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    public const string Message = "Saving failed: your progress is not being kept";

    public GameObject? banner;

    /// <summary>Makes the (hidden) banner under <paramref name="parent"/>, near the top, below the level bar.</summary>
    public static SaveWarning Build(Transform parent)
    {
        var frame = UiFactory.CreateRect(parent, "SaveWarning");
        frame.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(640f, 52f));
        var back = UiFactory.CreateImage(frame, "Banner", new Color(0.72f, 0.1f, 0.08f, 0.92f), ImageShape.RoundedRect);
        back.CornerRadius = 16f;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        UiFactory.CreateText(back.Transform, "Text", Message, 26f, Color.White).RectTransform.Stretch();
        var warning = frame.GameObject.AddComponent<SaveWarning>();
        warning.banner = back.GameObject;
        back.GameObject.SetActive(false);
        return warning;
    }

    public bool Shown => banner != null && banner.ActiveSelf;

    protected override void Update()
    {
        if (banner == null) return;
        bool failing = World.Store.LastFlushFailed;
        if (failing != banner.ActiveSelf) banner.SetActive(failing);
    }
}
