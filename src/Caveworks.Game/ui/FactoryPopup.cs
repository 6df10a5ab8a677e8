using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The counter over a factory's input zone: the input item's icon and "stored/capacity". This object is the
/// anchor in the world (carriers throw their items at it); the <see cref="content"/> on a canvas is kept over it
/// and grows while the player stands in the zone.
/// </summary>
public sealed class FactoryPopup : Behaviour, IWorldPopup
{
    public Image? itemIconImage;
    public Text? displayText;
    /// <summary>The visible popup; on a canvas it follows this object, under this object it is left where it is.</summary>
    public RectTransform? content;
    public int MaxItemNumber;
    /// <summary>The content's resting x scale, taken at creation.</summary>
    public float scaleOrigin = 1f;

    /// <summary>Size of the content, as a factor of its resting scale, while the player is near.</summary>
    public float bigScale = 1.35f;
    public float scaleDuration = 0.5f;
    /// <summary>Pixels from the anchor's screen point to the content's pivot (+Y up).</summary>
    public Vector2 screenOffset;
    /// <summary>Camera to project with; the main camera when empty.</summary>
    public Camera? viewCamera;

    private int shownNumber = -1, shownMax = -1;

    protected override void Awake()
    {
        if (content != null) scaleOrigin = content.LocalScale.X;
    }

    protected override void OnEnable()
    {
        if (content == null || IsOwnChild(content)) return;
        content.GameObject.SetActive(true);
        FactoryPopupLayout.For(World).Add(this);
        Follow();
    }

    protected override void OnDisable()
    {
        FactoryPopupLayout.For(World).Remove(this);
        // Content on a canvas lives outside this object; it hides with us.
        if (content != null && !content.IsDestroyed && !IsOwnChild(content)) content.GameObject.SetActive(false);
    }

    /// <summary>Shows the icon of <paramref name="type"/> and "0/" with the new capacity.</summary>
    public void Init(ItemType type, int maxItemNumber)
    {
        MaxItemNumber = maxItemNumber;
        SetText(0);
        if (itemIconImage == null) return;
        var icon = GameSetting.Instance.GetItemStore(type).Icon;
        var sprite = string.IsNullOrEmpty(icon) ? null : World.Resources.Load<UiSprite>(icon);
        // Without a drawn icon the image keeps its own colour, which the builder sets to the item's.
        if (sprite != null) itemIconImage.Sprite = sprite;
    }

    /// <summary>Shows "number/capacity".</summary>
    public void DisplayNumberItem(int itemNumber) => SetText(itemNumber);

    /// <summary>Grows the content to its near size, or back to rest; a running scale animation is cut off.</summary>
    public void ScaleAnimation(bool big)
    {
        if (content == null) return;
        content.KillTweens();
        content.ScaleTo(big ? scaleOrigin * bigScale : scaleOrigin, scaleDuration);
    }

    /// <summary>The text shown now.</summary>
    public string DisplayedText => displayText?.Content ?? "";

    void IWorldPopup.Follow() => Follow();

    private void Follow()
    {
        if (content != null) FactoryPopupLayout.Place(World, content, Transform.Position, screenOffset, viewCamera);
    }

    private void SetText(int number)
    {
        if (displayText == null || (number == shownNumber && MaxItemNumber == shownMax)) return;
        shownNumber = number;
        shownMax = MaxItemNumber;
        displayText.Content = number + "/" + MaxItemNumber;
    }

    private bool IsOwnChild(Transform t) => t == Transform || t.IsChildOf(Transform);
}
