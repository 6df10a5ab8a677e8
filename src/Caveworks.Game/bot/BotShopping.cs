using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The autoplay bot's upgrade buying. After a sale, when the coins reach the cheapest next upgrade, the bot walks
/// onto the upgrade shop's pad; once the popup is up it taps the first row it can pay for (workers, then stack,
/// then speed) until nothing more is affordable, then taps the close button. Workers are skipped on a level with no
/// standing factory for them to supply. It reads only what a player sees: the coin count and the prices and
/// buttons of the popup.
/// </summary>
internal sealed class BotShopping
{
    /// <summary>Seconds after a visit before the next may start, so a shop that sells nothing is not walked to in a loop.</summary>
    public float retrySeconds = 20f;

    private readonly List<UpgradeBuilding> found = new();
    private readonly UpgradeBooster?[] order = new UpgradeBooster?[3];
    private UpgradeBuilding? shop;
    private int lastCoins = -1;
    private bool afterSale, visitDone;
    private float retryAt;

    /// <summary>True when hired workers have something to do here: the level has a standing factory to supply.</summary>
    public bool WorkersUseful { get; set; } = true;

    /// <summary>True while a quest asks for a hired worker: the coins are saved for the workers' row alone.</summary>
    public bool WorkersOnly { get; set; }

    /// <summary>True while the shop stands and still has an upgrade the bot would buy: coins are worth earning.</summary>
    public bool WantsCoins => shop != null && shop.Exists && Popup is { } popup && Wanted(popup, int.MaxValue) != null;

    /// <summary>The coins the next purchase takes: the cheapest row the bot would buy; <see cref="int.MaxValue"/> without any.</summary>
    public int NextPrice
    {
        get
        {
            if (shop == null || !shop.Exists || Popup is not { } popup) return int.MaxValue;
            Fill(popup);
            int cheapest = int.MaxValue;
            foreach (var row in order)
                if (row != null && row.upgradeButton != null && !row.IsMax) cheapest = Math.Min(cheapest, row.GetPriceForNextUpgrade());
            return cheapest;
        }
    }

    public void Reset()
    {
        shop = null;
        WorkersOnly = false;
        lastCoins = -1;
        afterSale = false;
        visitDone = false;
        retryAt = 0f;
    }

    /// <summary>Finds the shop and notes whether the coins went up (a sale) since the last scan.</summary>
    public void Scan(World world, bool workersUseful)
    {
        WorkersUseful = workersUseful;
        world.FindObjectsOfType(found);
        shop = null;
        foreach (var s in found)
            if (s.GameObject.ActiveInHierarchy) { shop = s; break; }
        found.Clear();
        NoteCoins();
    }

    /// <summary>A visit to the shop when a sale brought the coins up to the cheapest upgrade; false otherwise.</summary>
    public bool Choose(Func<long, float, bool> avoided, float now, out BotTask task)
    {
        task = default;
        // Right after a sale the coins may have risen since the last scan.
        NoteCoins();
        if (!afterSale || now < retryAt) return false;
        var popup = Popup;
        if (shop == null || !shop.Exists || popup == null || shop.interactPlayer == null || avoided(shop.InstanceId, now)) return false;
        afterSale = false;
        if (Affordable(popup) == null) return false;
        retryAt = now + retrySeconds;
        visitDone = false;
        var pad = shop.interactPlayer.Transform.Position;
        float radius = shop.interactPlayer.sensor?.Radius ?? 1f;
        task = new BotTask(BotTaskKind.Shop, shop, null, pad, radius * 0.5f, default, null);
        return true;
    }

    /// <summary>True while the visit has not ended at the close button and the shop still stands.</summary>
    public bool StillWorthIt(BotTask task) =>
        !visitDone && task.Source is UpgradeBuilding s && s.Exists && s.GameObject.ActiveInHierarchy;

    /// <summary>The button to tap on the open popup: an upgrade the coins pay for while on a visit, else close.</summary>
    public Button? ChooseButton(UpgradePopup popup, bool onVisit)
    {
        if (onVisit && Affordable(popup) is { } row) return row.upgradeButton;
        visitDone = true;
        return popup.closeButton;
    }

    private void NoteCoins()
    {
        int coins = Profile.Instance.CoinAmout;
        if (lastCoins >= 0 && coins > lastCoins) afterSale = true;
        lastCoins = coins;
    }

    private void Fill(UpgradePopup popup)
    {
        order[0] = WorkersUseful || WorkersOnly ? popup.workerBooster : null;
        order[1] = WorkersOnly ? null : popup.stackBooster;
        order[2] = WorkersOnly ? null : popup.speedBooster;
    }

    private static UpgradePopup? Popup => GameplayUI.Instance?.upgradePopup;

    // The first row in the order of preference whose next level the coins pay for.
    private UpgradeBooster? Affordable(UpgradePopup popup) => Wanted(popup, Profile.Instance.CoinAmout);

    // The first row in the order of preference, not at its top level, whose next level costs at most coins.
    private UpgradeBooster? Wanted(UpgradePopup popup, int coins)
    {
        Fill(popup);
        foreach (var row in order)
            if (row != null && row.upgradeButton != null && !row.IsMax && coins >= row.GetPriceForNextUpgrade()) return row;
        return null;
    }
}
