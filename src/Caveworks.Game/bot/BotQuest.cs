using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The autoplay bot's reading of the quest bar, as a player reads it: which quest is up, its count ("3 / 10") and
/// the claim button. The quest turns into extra wants for the planner (logs to carry, products to make, meat to
/// carve, a hunt, sales, a slot to build), the hall is kept for last while quests remain, and a claim button that has settled is
/// tapped.
/// </summary>
internal sealed class BotQuest
{
    /// <summary>Real seconds a claim button must have been up before it is tapped (it grows in first).</summary>
    public float settleSeconds = 0.8f;

    private float claimSince = -1f;

    /// <summary>The quest on the bar at the last scan, if any.</summary>
    public StepTutorialType? Shown { get; private set; }

    /// <summary>The count and the goal the bar showed at the last scan.</summary>
    public int Amount { get; private set; }
    public int Total { get; private set; }

    /// <summary>True while the quest asks for sales at the trader, or for a worker the coins do not pay for yet.</summary>
    public bool WantsSales => Shown == StepTutorialType.step_get_100gold_shop || WantsWorker && ShortOfWorker;

    /// <summary>True while the quest asks for a worker hired at the upgrade shop.</summary>
    public bool WantsWorker => Shown == StepTutorialType.step_buy_1worker;

    /// <summary>True while the quest asks for the meteor strike: the button is worth a tap with no dinosaur about.</summary>
    public bool WantsMeteor => Shown == StepTutorialType.step_meoteor && !ShownDone;

    /// <summary>True while the quest asks for a ride on the flying dinosaur.</summary>
    public bool WantsFlight => Shown == StepTutorialType.step_flydino && !ShownDone;

    /// <summary>True when the quest on the bar is done and only waits for its claim: its skill is wanted no more.</summary>
    public bool ShownDone { get; private set; }

    /// <summary>
    /// The walk into the zone of what a quest about a skill shows, the flying dinosaur or the magic ally, while its
    /// skill button is not out yet (stepping in brings it out); false otherwise.
    /// </summary>
    public bool Visit(Func<long, float, bool> avoided, float now, out BotTask task)
    {
        task = default;
        if (!VisitTarget(out var owner, out var zone) || avoided(owner.InstanceId, now)) return false;
        float radius = zone.sensor?.Radius ?? 2f;
        task = new BotTask(BotTaskKind.Visit, owner, null, zone.Transform.Position, radius * 0.6f, default, null);
        return true;
    }

    /// <summary>True while the visit still has a button to bring out.</summary>
    public bool StillVisiting(BotTask task) => VisitTarget(out var owner, out _) && owner == task.Source;

    private bool VisitTarget(out Component owner, out InteractPlayer zone)
    {
        owner = null!;
        zone = null!;
        switch (Shown)
        {
            case StepTutorialType.step_flydino:
                if (FlyDino.Instance is not { Exists: true } dino || !dino.GameObject.ActiveInHierarchy || dino.CurrentState != FlyDinoState.Idle
                    || dino.interactPlayer == null || ButtonOut(StepTutorialFlyDino.Button)) return false;
                owner = dino;
                zone = dino.interactPlayer;
                return true;
            case StepTutorialType.step_meoteor:
                if (Magical.Instance is not { } ally || !ally.GameObject.ActiveInHierarchy || ally.CurrentState != MagicalState.Idle
                    || ally.interactPlayer == null || ButtonOut(StepTutorialMagical.Button)) return false;
                owner = ally;
                zone = ally.interactPlayer;
                return true;
            default:
                return false;
        }
    }

    private static bool ButtonOut(Skill? skill) => skill != null && skill.Exists && skill.GameObject.ActiveInHierarchy;

    // The shop's worker row, as its price reads, costs more than the coins on the bar.
    private static bool ShortOfWorker =>
        GameplayUI.Instance?.upgradePopup?.workerBooster is { IsMax: false } row && Profile.Instance.CoinAmout < row.GetPriceForNextUpgrade();

    public void Reset()
    {
        Shown = null;
        ShownDone = false;
        Amount = Total = 0;
        claimSince = -1f;
    }

    /// <summary>Reads the bar: the quest shown and its count.</summary>
    public void Scan()
    {
        var bar = UIQuest.Instance;
        var step = bar?.currentStep;
        if (bar == null || step == null || step.IsRewardCollected || !step.Exists)
        {
            Shown = null;
            ShownDone = false;
            return;
        }
        Shown = step.Type;
        ShownDone = step.State == StepState.Success;
        if (bar.progressText != null && TryReadCount(bar.progressText.Chars, out int amount, out int total))
        {
            Amount = amount;
            Total = total;
        }
    }

    /// <summary>Reads "amount / total".</summary>
    public static bool TryReadCount(ReadOnlySpan<char> text, out int amount, out int total)
    {
        amount = total = 0;
        int slash = text.IndexOf('/');
        return slash > 0
            && int.TryParse(text[..slash].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out amount)
            && int.TryParse(text[(slash + 1)..].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out total);
    }

    /// <summary>Adds what the quest on the bar still wants to <paramref name="need"/>, which is weighed against <paramref name="carried"/>.</summary>
    public void AddNeeds(int[] need, int[] carried)
    {
        int missing = Math.Max(0, Total - Amount);
        switch (Shown)
        {
            case StepTutorialType.step_get10woods:
                // The count is what the caveman carries: carry the whole goal at once.
                need[(int)ItemType.Wood] += Total;
                break;
            case StepTutorialType.step_getmorewoods:
                need[(int)ItemType.Wood] += carried[(int)ItemType.Wood] + missing;
                break;
            case StepTutorialType.step_make10oil:
                if (BaseManager.Instance?.Factory1 is { } factory && missing > 0)
                    need[(int)factory.outputItem] += carried[(int)factory.outputItem] + missing;
                break;
            case StepTutorialType.step_huntdino:
                // Meat wanted with no carcass about sends the bot hunting.
                need[(int)ItemType.Meat] += carried[(int)ItemType.Meat] + 1;
                break;
            case StepTutorialType.step_take_10meats:
                need[(int)ItemType.Meat] += carried[(int)ItemType.Meat] + missing;
                break;
            case StepTutorialType.step_get_100gold_shop:
                AddSaleStock(need, carried);
                break;
            case StepTutorialType.step_buy_1worker when ShortOfWorker:
                // The worker's price is earned at the trader.
                AddSaleStock(need, carried);
                break;
        }
    }

    // Sale stock: a full stack of the dearest thing a standing factory makes, sold when full.
    private static void AddSaleStock(int[] need, int[] carried)
    {
        var stock = SaleStock();
        int room = PlayerRoom();
        need[(int)stock] += carried[(int)stock] + Math.Max(room, 1);
    }

    /// <summary>
    /// A quest to build a factory makes its slot, which the quest camera showed, a site taking its cost, whether or
    /// not the hall needs what the factory makes.
    /// </summary>
    public void AddSites(BotPlanner planner, int[] need)
    {
        if (Shown != StepTutorialType.step_update_factory || UIQuest.Instance?.currentStep is not StepTutorialUpgradeFactory step) return;
        var slot = step.factoryController;
        if (slot == null || !slot.Exists || !slot.GameObject.ActiveInHierarchy || slot.CurrentLevel > 0 || !slot.canUpgrade || slot.upgrading) return;
        var zone = slot.GetComponent<WorkerInteractHelper>();
        if (zone == null) return;
        var site = planner.AddSite(slot, zone, BotSiteKind.Slot);
        foreach (var b in slot.CurrentBlocks)
        {
            // The hall's chain may have listed the slot already.
            int more = b.Number - site.Need[(int)b.Type];
            if (more <= 0) continue;
            site.Need[(int)b.Type] += more;
            need[(int)b.Type] += more;
        }
    }

    private static ItemType SaleStock()
    {
        var best = ItemType.Wood;
        if (FactoryManager.Instance is { } manager)
            foreach (var f in manager.LiveFactories)
                if (f.GameObject.ActiveInHierarchy && ItemPrefabs.GoldOf(f.outputItem) > ItemPrefabs.GoldOf(best)) best = f.outputItem;
        return best;
    }

    private static int PlayerRoom() => Player.Instance?.Worker.ItemStack is { } stack ? stack.max : 10;

    /// <summary>True when the last scan kept the bot away from the hall.</summary>
    public bool HoldsGoal { get; private set; }

    /// <summary>
    /// While a teaching quest is up, the bot keeps out of the hall (which takes everything carried in) when that
    /// would finish the level or hand over what the quest counts in the caveman's hands: a level won ends its
    /// quests unplayed.
    /// </summary>
    public void HoldBack(List<BotSite> sites, int[] carried)
    {
        HoldsGoal = false;
        if (Shown is null or StepTutorialType.step_level_finish) return;
        int held = -1;
        if (Shown == StepTutorialType.step_get10woods) held = (int)ItemType.Wood;
        else if (Shown == StepTutorialType.step_make10oil && BaseManager.Instance?.Factory1 is { } factory) held = (int)factory.outputItem;
        foreach (var s in sites)
        {
            if (s.Kind != BotSiteKind.Goal) continue;
            int remaining = 0;
            for (int i = 0; i < s.Need.Length; i++) remaining += s.Need[i];
            bool finishes = remaining > 0 && s.Takes(carried) >= remaining;
            if (!finishes && (held < 0 || carried[held] == 0)) continue;
            Array.Clear(s.Need);
            HoldsGoal = true;
        }
    }

    /// <summary>
    /// The claim button once it has settled on screen: the doubled one while the ads network has a video the bot can
    /// show and close (waiting out its ten seconds leaves the base running with the reward unclaimed), else the plain one.
    /// </summary>
    public Button? ClaimButton(World world, float now)
    {
        var bar = UIQuest.Instance;
        var button = bar?.claimButton;
        if (bar?.claimX2Button is { } x2 && Up(x2) && BotSkills.VideoShowable(world)) button = x2;
        bool up = button != null && Up(button);
        if (!up)
        {
            claimSince = -1f;
            return null;
        }
        if (claimSince < 0f) claimSince = now;
        return now - claimSince >= settleSeconds ? button : null;
    }

    private static bool Up(Button b) => b.Exists && b.IsActiveAndEnabled && b.Interactable;
}
