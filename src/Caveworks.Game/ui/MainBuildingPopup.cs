using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The little board over a building site: one row per item type still owed, with its count, and the site's level
/// (a hammer before the first one). It grows while the player stands at the site.
/// </summary>
public sealed class MainBuildingPopup : Behaviour
{
    /// <summary>Template of one row, kept hidden.</summary>
    public ItemUI? itemUITemplate;

    /// <summary>Holds the rows; its first child is a fixed header that stays.</summary>
    public Transform? itemHolder;

    /// <summary>Scaled when the player comes close.</summary>
    public Transform? content;

    public Text? levelText;

    /// <summary>Shown instead of the level text at level 0.</summary>
    public GameObject? hammer;

    public float zoomScale = 1.2f;
    public float zoomDuration = 0.5f;

    /// <summary>Width each shown row takes; rows are laid side by side, centred under the header.</summary>
    public float rowWidth = 96f;

    /// <summary>When set, this rectangle's width follows the shown rows, so a board owing one item is not a wide empty panel.</summary>
    public RectTransform? sizeToRows;
    public float minWidth = 210f;
    public float sidePadding = 36f;

    /// <summary>A row's child text of this name, if it has one, shows the item's name.</summary>
    public const string RowNamePart = "Name";

    private readonly Dictionary<ItemType, ItemUI> itemUIDic = new();
    private readonly List<ItemUI> rows = new();

    /// <summary>The row showing <paramref name="type"/>, if the last <see cref="Init"/> listed it.</summary>
    public ItemUI? GetRow(ItemType type) => itemUIDic.TryGetValue(type, out var row) ? row : null;

    protected override void Awake()
    {
        if (itemUITemplate != null) itemUITemplate.GameObject.SetActive(false);
    }

    /// <summary>Rebuilds the rows for <paramref name="blocks"/> in order; a type listed twice gets one row with the sum.</summary>
    public void Init(IReadOnlyList<ItemBlocks> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        if (itemHolder != null)
        {
            for (int i = itemHolder.Children.Count - 1; i >= 1; i--)
            {
                var child = itemHolder.Children[i].GameObject;
                if (itemUITemplate != null && child == itemUITemplate.GameObject) continue;
                // Gone from view now; the object itself goes at the end of the frame.
                child.SetActive(false);
                World.Destroy(child);
            }
        }
        itemUIDic.Clear();
        rows.Clear();
        if (itemUITemplate == null || itemHolder == null) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            var type = blocks[i].Type;
            if (itemUIDic.ContainsKey(type)) continue;
            int count = CountOf(blocks, type);
            var row = World.Instantiate(itemUITemplate.GameObject, itemHolder).GetComponent<ItemUI>()!;
            row.Init(type, count.ToString());
            row.Transform.Find(RowNamePart)?.GetComponent<Text>()?.SetChars(ItemNames.Of(type));
            row.GameObject.SetActive(count > 0);
            itemUIDic[type] = row;
            rows.Add(row);
        }
        LayoutRows();
    }

    /// <summary>Shows the counts of <paramref name="blocks"/>; a row whose count reaches 0 goes and stays gone.</summary>
    public void Display(IReadOnlyList<ItemBlocks> blocks)
    {
        bool changed = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            var type = blocks[i].Type;
            if (!itemUIDic.TryGetValue(type, out var row) || !row.GameObject.ActiveSelf) continue;
            int count = CountOf(blocks, type);
            if (row.mText != null) row.mText.SetInt(count);
            if (count > 0) continue;
            row.GameObject.SetActive(false);
            changed = true;
        }
        if (changed) LayoutRows();
    }

    // Shown rows side by side, centred, so a finished item leaves no gap.
    private void LayoutRows()
    {
        int shown = 0;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].GameObject.ActiveSelf) shown++;
        if (sizeToRows != null)
            sizeToRows.SizeDelta = new System.Numerics.Vector2(MathF.Max(minWidth, shown * rowWidth + sidePadding), sizeToRows.SizeDelta.Y);
        float x = -(shown - 1) * rowWidth * 0.5f;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.GameObject.ActiveSelf || row.Transform is not RectTransform rect) continue;
            rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
            x += rowWidth;
        }
    }

    public void SetLevel(int level)
    {
        hammer?.SetActive(level == 0);
        if (levelText == null) return;
        levelText.GameObject.SetActive(level != 0);
        if (level != 0) levelText.Content = "Level " + level;
    }

    /// <summary>Grows the board while the player is at the site.</summary>
    public void Zoomout() => ScaleContent(zoomScale);

    public void Zoomin() => ScaleContent(1f);

    private void ScaleContent(float scale)
    {
        if (content == null) return;
        content.KillTweens();
        content.ScaleTo(scale, zoomDuration);
    }

    private static int CountOf(IReadOnlyList<ItemBlocks> blocks, ItemType type)
    {
        int n = 0;
        for (int i = 0; i < blocks.Count; i++)
            if (blocks[i].Type == type) n += blocks[i].Number;
        return n;
    }
}
