using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Icon and number of one item type, used in popups.</summary>
public sealed class ItemUI : Behaviour
{
    public Text? mText;
    public Image? mImage;

    /// <summary>Shows <paramref name="display"/> beside the icon of <paramref name="type"/> from the settings.</summary>
    public void Init(ItemType type, string display)
    {
        SetText(display);
        if (mImage == null) return;
        var icon = GameSetting.Instance.GetItemStore(type).Icon;
        var sprite = string.IsNullOrEmpty(icon) ? null : World.Resources.Load<UiSprite>(icon);
        if (sprite != null) IconLibrary.Show(mImage, sprite);
        else mImage.Sprite = null;
    }

    public void SetText(string display)
    {
        if (mText != null) mText.Content = display;
    }
}
