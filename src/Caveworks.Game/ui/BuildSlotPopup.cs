using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The list of items a factory build slot still needs, one row (icon and count) per item type, under a header
/// that shows a hammer before the first build and the level after it. This object is the anchor in the world
/// (paid items fly to it); its screen object on a canvas is kept over it.
/// </summary>
public sealed class BuildSlotPopup : Behaviour
{
    /// <summary>Template of one row; inactive, cloned for each item type.</summary>
    public ItemUI? itemUITemplate;
    /// <summary>Parent of the rows; its first child is the header, never removed.</summary>
    public RectTransform? itemHolder;
    /// <summary>The visible popup; grows while the player stands in the slot's zone.</summary>
    public RectTransform? content;
    public Text? levelText;
    /// <summary>Shown instead of the level text before the first build.</summary>
    public GameObject? hammer;

    /// <summary>Canvas units between the tops of two rows, the first row starting under the header.</summary>
    public float rowSpacing = 64f;
    public float zoomScale = 1.2f;
    public float zoomDuration = 0.5f;
    /// <summary>The screen object that follows this anchor (an <see cref="AttachPopupToWorld"/>); shown and hidden with it.</summary>
    public GameObject? screenRoot;

    private readonly Dictionary<ItemType, ItemUI> itemUIDic = new();
    private readonly List<ItemUI> rows = new();

    /// <summary>The row of each item type of the last <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<ItemType, ItemUI> Rows => itemUIDic;

    protected override void OnEnable()
    {
        if (screenRoot != null && !screenRoot.IsDestroyed) screenRoot.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The screen object lives on a canvas, outside this object: it hides with us.
        if (screenRoot != null && !screenRoot.IsDestroyed) screenRoot.SetActive(false);
    }

    /// <summary>Replaces the rows with one per block, in order; a block at 0 gets a hidden row.</summary>
    public void Init(IReadOnlyList<ItemBlocks> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        if (itemHolder != null)
        {
            for (int i = itemHolder.ChildCount - 1; i >= 1; i--) World.DestroyImmediate(itemHolder.GetChild(i).GameObject);
        }
        itemUIDic.Clear();
        rows.Clear();
        if (itemUITemplate == null || itemHolder == null) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            var row = World.Instantiate(itemUITemplate, itemHolder);
            row.GameObject.Name = "Item " + block.Type;
            row.GameObject.SetActive(block.Number > 0);
            row.Init(block.Type, block.Number.ToString());
            itemUIDic[block.Type] = row;
            rows.Add(row);
        }
        LayoutRows();
    }

    /// <summary>Shows the counts of <paramref name="blocks"/> on their rows; a row whose count reaches 0 is hidden.</summary>
    public void Display(IReadOnlyList<ItemBlocks> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        bool hid = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            // Rows come from the last Init; a type it did not list has nothing to show.
            if (!itemUIDic.TryGetValue(block.Type, out var row)) continue;
            row.SetText(block.Number.ToString());
            if (block.Number <= 0 && row.GameObject.ActiveSelf)
            {
                row.GameObject.SetActive(false);
                hid = true;
            }
        }
        if (hid) LayoutRows();
    }

    /// <summary>Level 0 shows the hammer; any other level "Level " and the number.</summary>
    public void SetLevel(int level)
    {
        bool unbuilt = level == 0;
        hammer?.SetActive(unbuilt);
        if (levelText == null) return;
        levelText.GameObject.SetActive(!unbuilt);
        if (!unbuilt) levelText.Content = "Level " + level;
    }

    /// <summary>Grows the content while the player is near.</summary>
    public void Zoomout() => ZoomTo(zoomScale);

    /// <summary>Back to rest when the player leaves.</summary>
    public void Zoomin() => ZoomTo(1f);

    private void ZoomTo(float scale)
    {
        if (content == null) return;
        content.KillTweens();
        content.ScaleTo(scale, zoomDuration);
    }

    // Visible rows stack under the header without gaps.
    private void LayoutRows()
    {
        if (itemHolder == null || itemHolder.ChildCount == 0) return;
        var header = itemHolder.GetChild(0) as RectTransform;
        float y = header != null ? header.AnchoredPosition.Y - rowSpacing : 0f;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.GameObject.ActiveSelf || row.Transform is not RectTransform rect) continue;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= rowSpacing;
        }
    }
}
