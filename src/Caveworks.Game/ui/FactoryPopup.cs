using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The counter over a factory's input zone: the input item's icon and "stored/capacity". This object is the
/// anchor in the world (carriers throw their items at it); its screen object on a canvas is kept over it, and its
/// <see cref="content"/> grows while the player stands in the zone.
/// </summary>
public sealed class FactoryPopup : Behaviour
{
    public Image? itemIconImage;
    public Text? displayText;
    /// <summary>The part of the screen object that grows while the player is near.</summary>
    public RectTransform? content;
    public int MaxItemNumber;
    /// <summary>The content's resting x scale, taken at creation.</summary>
    public float scaleOrigin = 1f;

    /// <summary>Size of the content, as a factor of its resting scale, while the player is near.</summary>
    public float bigScale = 1.35f;
    public float scaleDuration = 0.5f;
    /// <summary>The screen object that follows this anchor (an <see cref="AttachPopupToWorld"/>); shown and hidden with it.</summary>
    public GameObject? screenRoot;

    private int shownNumber = -1, shownMax = -1;

    protected override void Awake()
    {
        if (content != null) scaleOrigin = content.LocalScale.X;
    }

    protected override void OnEnable()
    {
        if (screenRoot != null && !screenRoot.IsDestroyed) screenRoot.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The screen object lives on a canvas, outside this object: it hides with us.
        if (screenRoot != null && !screenRoot.IsDestroyed) screenRoot.SetActive(false);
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
        if (sprite != null) IconLibrary.Show(itemIconImage, sprite);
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

    private void SetText(int number)
    {
        if (displayText == null || (number == shownNumber && MaxItemNumber == shownMax)) return;
        shownNumber = number;
        shownMax = MaxItemNumber;
        // The count changes with every delivery and every worked item: formatted into the label's own buffer.
        Span<char> chars = stackalloc char[24];
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        number.TryFormat(chars, out int n, default, culture);
        chars[n++] = '/';
        MaxItemNumber.TryFormat(chars[n..], out int m, default, culture);
        displayText.SetChars(chars[..(n + m)]);
    }
}
