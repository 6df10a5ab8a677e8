using System.Globalization;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The HUD bar of how far the level's main building is: "LV." and the level, and a fill.</summary>
public sealed class LevelProgress : Behaviour
{
    public Text? levelText;
    public Image? fillImage;

    public void Init(int level, float progress)
    {
        UpdateProgress(progress);
        if (levelText != null) levelText.Content = "LV." + level.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateProgress(float progress)
    {
        if (fillImage != null) fillImage.FillAmount = progress;
    }
}
