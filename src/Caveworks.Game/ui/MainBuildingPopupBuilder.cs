/*
 * Create assembles the board's object tree inside one world batch, wires the parts into a
 * MainBuildingPopup on the root, then attaches the root to its world point. BuildRow and
 * BuildHammer supply two of those parts, both returned inactive. The popup later clones the row
 * into the "Items" holder and switches between level text and hammer, so the tree's shape and
 * child order matter to its code.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a building site's board on a canvas: a cream panel with a header, the level text or a hammer badge,
/// and a hidden row template (name, icon, count). The board stands on its world point and follows it.
/// </summary>
public static class MainBuildingPopupBuilder
{
    private static readonly Color Panel = new(0.99f, 0.94f, 0.83f, 0.95f);
    /// <summary>
    /// Also colours the header, the row counts and the hammer's handle, so changing it affects more
    /// than the frame.
    /// </summary>
    private static readonly Color Border = new(0.36f, 0.22f, 0.12f);
    private static readonly Color RowBack = new(0.93f, 0.85f, 0.7f);
    private static readonly Color Ink = new(0.3f, 0.18f, 0.1f);
    private static readonly Color Gold = new(1f, 0.79f, 0.2f);
    private static readonly Color IconBack = new(0.74f, 0.6f, 0.42f);

    /// <summary>A board under <paramref name="parent"/> (a rectangle of a canvas) following <paramref name="point"/>.</summary>
    public static MainBuildingPopup Create(Transform parent, Transform point, string title = "BUILD", string name = "MainBuildingPopup")
    {
        var world = parent.World;
        // The rows look their icons up by path: without this a board built first shows bare circles.
        IconLibrary.Register(world);
        MainBuildingPopup popup;
        using (world.Batch())
        {
            var root = UiFactory.CreateRect(parent, name);
            // Bottom-centre pivot: the board stands on its point instead of covering it.
            root.SetAnchor(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(330f, 170f));
            root.Pivot = new Vector2(0.5f, 0f);

            var content = UiFactory.CreateRect(root, "Content");
            content.Stretch();
            // MainBuildingPopup scales this rectangle, not the root; with the pivot at bottom
            // centre the board grows upward and its foot stays on the point.
            content.Pivot = new Vector2(0.5f, 0f);
            var border = UiFactory.CreateImage(content, "Border", Border, ImageShape.RoundedRect);
            border.RectTransform.Stretch();
            border.CornerRadius = 18f;
            border.RaycastTarget = false;
            var panel = UiFactory.CreateImage(content, "Panel", Panel, ImageShape.RoundedRect);
            // Inset by 4 on each side and made after the border, so the border shows as a thin
            // frame around it.
            panel.RectTransform.Stretch(4f, 4f, 4f, 4f);
            panel.CornerRadius = 15f;
            panel.RaycastTarget = false;

            var level = UiFactory.CreateText(content, "Level", "Level 1", 22f, Ink);
            level.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(110f, 30f));
            level.Alignment = TextAlignment.MiddleLeft;
            // Level text and hammer share the top left corner; SetLevel shows one and hides the
            // other. Until it is called the board reads "Level 1", as the hammer starts hidden.
            var hammer = BuildHammer(content);

            var holder = UiFactory.CreateRect(content, "Items");
            holder.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(310f, 150f));
            // Must stay the holder's first child: MainBuildingPopup.Init destroys the holder's
            // children from index 1 up and keeps index 0.
            var header = UiFactory.CreateText(holder, "Header", title, 28f, Border);
            header.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(200f, 34f));
            header.OutlineWidth = 0f;

            // Parented to the content, not the holder, so it is outside the children that Init
            // clears; the clones go into the holder.
            var template = BuildRow(content);

            popup = root.GameObject.AddComponent<MainBuildingPopup>();
            popup.itemUITemplate = template;
            popup.itemHolder = holder;
            popup.content = content;
            popup.levelText = level;
            popup.hammer = hammer;
            // Rows are 88 wide, so a step of 96 leaves 8 between them; three rows sit at x = -96,
            // 0 and 96.
            popup.rowWidth = 96f;
            // The root's width follows the shown rows, and the stretched content follows the root.
            // With the popup's default padding and minimum, three rows give 3 * 96 + 36 = 324,
            // while one gives 132 and is raised to 210.
            popup.sizeToRows = root;

            root.GameObject.AddComponent<AttachPopupToWorld>();
        }
        // Done after the batch has closed, when the tree is complete and the popup's fields are
        // set.
        popup.GetComponent<AttachPopupToWorld>()!.Attach(point);
        return popup;
    }

    private static ItemUI BuildRow(Transform parent)
    {
        var row = UiFactory.CreateImage(parent, "ItemRow", RowBack, ImageShape.RoundedRect);
        row.CornerRadius = 10f;
        row.RaycastTarget = false;
        // LayoutRows replaces only x in each clone, so the -18 here remains the rows' height in
        // the holder.
        row.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -18f), new Vector2(88f, 104f));
        // Init finds this text by the same constant and skips it silently when absent, so a
        // different name would leave rows unlabelled.
        var label = UiFactory.CreateText(row.RectTransform, MainBuildingPopup.RowNamePart, "", 17f, Ink);
        label.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(84f, 22f));
        var icon = UiFactory.CreateImage(row.RectTransform, "Icon", IconBack, ImageShape.Circle);
        icon.RaycastTarget = false;
        icon.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(40f, 40f));
        var count = UiFactory.CreateText(row.RectTransform, "Count", "0", 28f, Border);
        count.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(84f, 32f));
        var ui = row.GameObject.AddComponent<ItemUI>();
        ui.mText = count;
        ui.mImage = icon;
        // Hidden here as well as in MainBuildingPopup.Awake, which can hide the template only if
        // its field is already set. Init activates each clone whose count is above 0.
        row.GameObject.SetActive(false);
        return ui;
    }

    // A stone hammer badge for a site not built yet.
    private static GameObject BuildHammer(Transform parent)
    {
        var badge = UiFactory.CreateImage(parent, "Hammer", Gold, ImageShape.Circle);
        badge.RaycastTarget = false;
        badge.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(10f, -8f), new Vector2(36f, 36f));
        var handle = UiFactory.CreateImage(badge.RectTransform, "Handle", Border);
        handle.RaycastTarget = false;
        handle.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -3f), new Vector2(6f, 22f));
        // Made after the handle so that it lies over the handle's upper end.
        var head = UiFactory.CreateImage(badge.RectTransform, "Head", new Color(0.55f, 0.55f, 0.58f), ImageShape.RoundedRect);
        head.RaycastTarget = false;
        head.CornerRadius = 3f;
        head.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(22f, 10f));
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
