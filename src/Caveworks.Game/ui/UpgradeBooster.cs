using System.Globalization;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One row of the upgrade popup: a permanent upgrade bought with coins at the designer's price, or earned with
/// <see cref="MaxAdsForUpgrade"/> rewarded videos. Levels and the video count live in the saved record, so they
/// outlast restarts and levels. The row redraws itself on its first frame and after each of its own upgrades.
/// </summary>
public abstract class UpgradeBooster : Behaviour
{
    /// <summary>Videos that earn one free upgrade.</summary>
    public const int MaxAdsForUpgrade = 2;

    /// <summary>Only the ad button's analytics event uses it.</summary>
    public string boosterName = "";
    public Text? levelText;
    public Text? priceText;
    public Text? adsNumberText;
    public Text? infoText;
    public Button? upgradeButton;
    public Button? adsButton;
    /// <summary>Shown in place of the buttons at the top level, so a finished row does not look broken.</summary>
    public GameObject? maxLabel;

    public float pulseScale = 1.2f;
    public float pulseHalfDuration = 0.5f;

    private Action? upgradeClicked, adsClicked, rewarded, coinsChanged;
    private bool started;

    public abstract int AdsWatchedNumber { get; set; }

    public abstract bool IsMax { get; }

    public abstract int GetPriceForNextUpgrade();

    /// <summary>Raises the level by one (saved), applies it and reports the purchase.</summary>
    public abstract void OnUpgradeSuccess();

    public abstract int GetCurrentLevel();

    /// <summary>The last level there is to buy.</summary>
    public abstract int MaxLevel { get; }

    /// <summary>What the row tells at its current level (a speed, a stack size, a number of workers).</summary>
    public string GetInfo() => InfoAt(GetCurrentLevel());

    /// <summary>What the row tells at <paramref name="level"/>.</summary>
    protected abstract string InfoAt(int level);

    // The row's texts for every level, written once: a purchase changes the level, not what the labels say.
    private string[] levelLabels = Array.Empty<string>(), infoLabels = Array.Empty<string>();

    private string LevelLabel(int level) => (uint)level < (uint)levelLabels.Length ? levelLabels[level] : "lvl." + level.ToString(CultureInfo.InvariantCulture);

    private string InfoLabel(int level) => (uint)level < (uint)infoLabels.Length ? infoLabels[level] : InfoAt(level);

    protected override void Awake()
    {
        int top = Math.Max(0, MaxLevel);
        levelLabels = new string[top + 1];
        infoLabels = new string[top + 1];
        for (int i = 0; i <= top; i++)
        {
            levelLabels[i] = "lvl." + i.ToString(CultureInfo.InvariantCulture);
            infoLabels[i] = InfoAt(i);
        }
        upgradeClicked = OnUpgradeButtonClick;
        adsClicked = OnAdsButtonClicked;
        rewarded = OnVideoRewarded;
        coinsChanged = ShowAffordable;
        // Heard for the row's whole life, not from each opening of the shop to its closing: joining and leaving
        // an event makes a new handler list each time.
        Profile.OnCoinChanged += coinsChanged;
    }

    protected override void OnEnable()
    {
        if (started) ShowAffordable();
    }

    protected override void Start()
    {
        started = true;
        Display();
        if (upgradeButton != null) upgradeButton.Click += upgradeClicked;
        if (adsButton != null) adsButton.Click += adsClicked;
    }

    protected override void OnDestroy()
    {
        Profile.OnCoinChanged -= coinsChanged;
        if (upgradeButton != null) upgradeButton.Click -= upgradeClicked;
        if (adsButton != null) adsButton.Click -= adsClicked;
    }

    /// <summary>Writes the row's texts and shows its buttons only while there is a level left to buy.</summary>
    public void Display()
    {
        bool max = IsMax;
        upgradeButton?.GameObject.SetActive(!max);
        adsButton?.GameObject.SetActive(!max);
        maxLabel?.SetActive(max);
        // The texts are written again only when what they say changed: the shop opens often, its levels seldom move.
        int level = GetCurrentLevel();
        if (level != shownLevel)
        {
            shownLevel = level;
            if (levelText != null) levelText.Content = LevelLabel(level);
            // What a row tells (speed, stack size, workers) follows its level.
            if (infoText != null) infoText.Content = InfoLabel(level);
        }
        priceText?.SetInt(GetPriceForNextUpgrade());
        if (adsNumberText != null && (AdsWatchedNumber, MaxAdsForUpgrade) != shownAds)
        {
            shownAds = (AdsWatchedNumber, MaxAdsForUpgrade);
            adsNumberText.Content = AdsWatchedNumber.ToString(CultureInfo.InvariantCulture) + "/" + MaxAdsForUpgrade.ToString(CultureInfo.InvariantCulture);
        }
        ShowAffordable();
    }

    private int shownLevel = -1;
    private (int Watched, int Max) shownAds = (-1, -1);

    /// <summary>Greys the coin button while the balance is short of the price, so a player sees why a tap buys nothing.</summary>
    private void ShowAffordable()
    {
        if (upgradeButton != null) upgradeButton.Interactable = Profile.Instance.CoinAmout >= GetPriceForNextUpgrade();
    }

    /// <summary>Buys the next level with coins; with too few coins (or nothing left to buy) nothing happens.</summary>
    public void OnUpgradeButtonClick()
    {
        // Past the top the level would be clamped back on the next load and the coins lost.
        if (IsMax) return;
        int price = GetPriceForNextUpgrade();
        var profile = Profile.Instance;
        if (profile.CoinAmout < price) return;
        profile.CoinAmout -= price;
        OnUpgradeSuccess();
        Display();
        PulseInfo();
    }

    /// <summary>Asks for a rewarded video; each one watched counts toward a free level.</summary>
    public void OnAdsButtonClicked()
    {
        Ads.Instance.ShowVideoReward(rewarded);
        Analytic.Instance.RewardClickInUpgradePopup(boosterName);
    }

    private void OnVideoRewarded()
    {
        if (!Exists) return;
        // A video finished after the top was reached some other way buys nothing.
        if (!IsMax)
        {
            AdsWatchedNumber++;
            if (AdsWatchedNumber >= MaxAdsForUpgrade)
            {
                OnUpgradeSuccess();
                AdsWatchedNumber = 0;
            }
        }
        Profile.Instance.RequestSave();
        Display();
    }

    private void PulseInfo()
    {
        if (infoText == null) return;
        var t = infoText.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.ScaleTo(pulseScale, pulseHalfDuration).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>The price list's entry for <paramref name="level"/>, wrapping round the list; 0 when the list is empty.</summary>
    public static int PriceAt(List<int> prices, int level)
    {
        ArgumentNullException.ThrowIfNull(prices);
        // A list may be empty only where no level can be bought (checked when the settings load).
        if (prices.Count == 0) return 0;
        return prices[Math.Max(0, level) % prices.Count];
    }
}
