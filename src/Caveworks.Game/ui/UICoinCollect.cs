using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The coin fly-in on the HUD. A reward (<see cref="Collect"/>) scatters its coins around <see cref="spawnPoint"/>
/// and flies them one by one into the coin bar, crediting each as it lands. A sale at the trader
/// (<see cref="FlySale"/>) is credited at once by the trader; its coin flies from the trader's spot on screen and
/// the coin bar holds the sale back from its shown number until the coin lands, so the number counts up with
/// the coins and never shows more than the balance. Coins come from a pool that only grows.
/// </summary>
public sealed class UICoinCollect : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref UICoinCollect? instance => ref World.RegisteredInCurrent<UICoinCollect>();

    public static UICoinCollect? Instance => World.CurrentRegistered<UICoinCollect>() is { Exists: true } live ? live : null;

    /// <summary>Where reward coins appear; the parent of every coin.</summary>
    public Transform? spawnPoint;
    /// <summary>Where coins fly to, at the coin bar.</summary>
    public Transform? targetPoint;
    /// <summary>One coin icon, kept hidden.</summary>
    public GameObject? coinTemplate;
    public List<GameObject> coinPool = new();
    public int initedNumber = 20;
    /// <summary>Sale coins a carrier keeps in the air at once, unloading a stack at the trader (ten workers and the
    /// caveman kept up to 25 coins flying on level 10).</summary>
    public int coinsPerSeller = 2;
    /// <summary>Radius of a reward's scatter, in the HUD's own units.</summary>
    public float randomRadius = 1f;
    public float idleDuration = 1f;
    /// <summary>The coins of the reward payout started last.</summary>
    public List<GameObject> movingCoins = new();
    /// <summary>The bar whose shown number a sale's coin counts up.</summary>
    public CoinBar? coinBar;

    public float popDuration = 0.2f;
    public float scatterDuration = 0.25f;
    public float flyDuration = 1f;
    public float flyScale = 0.5f;
    public float flyInterval = 0.1f;

    // One per pooled coin, same order as coinPool: the coin's flight and its callbacks, made once.
    private readonly List<CoinFlight> flights = new();
    private StepRoutinePool<Payout>? payouts;
    private int logValue = int.MinValue;
    private string logLine = "";

    protected override void Awake()
    {
        instance = this;
        payouts = new StepRoutinePool<Payout>(() => new Payout(this), 2);
        if (coinTemplate != null) coinTemplate.SetActive(false);
        for (int i = 0; i < initedNumber; i++) AddCoin(active: false);
    }

    protected override void OnDisable()
    {
        // Leaving the scene (or hiding the HUD) ends every flight: only coins that have landed were credited,
        // and a sale's coin still in the air gives its held-back number back to the bar.
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (!f.Coin.Exists) continue;
            f.Transform.KillTweens();
            f.Coin.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Flies <paramref name="amount"/> coins worth <paramref name="coinValue"/> each into the coin bar, crediting each as it lands; then runs <paramref name="onComplete"/>.</summary>
    public void Collect(int amount, int coinValue, Action? onComplete)
    {
        if (payouts == null || !IsActiveAndEnabled)
        {
            // Nothing can fly while the HUD is off; the reward is still the player's.
            Log.Warning("Coin fly-in is off: a payout of " + amount + " coins of " + coinValue + " is paid at once.");
            if (amount > 0) Credit((int)Math.Clamp((long)amount * coinValue, int.MinValue, int.MaxValue));
            onComplete?.Invoke();
            return;
        }
        var payout = payouts.Rent();
        payout.Set(Math.Max(0, amount), coinValue, onComplete);
        StartRoutine(payout);
    }

    /// <summary>Debug: a payout of 10 coins of 10.</summary>
    public void Test() => Collect(10, 10, null);

    /// <summary>The first idle coin of the pool, switched on; a new one when every coin is busy.</summary>
    public GameObject GetCoinObject() => TakeFlight().Coin;

    /// <summary>
    /// A sale of <paramref name="value"/> coins made at <paramref name="worldPoint"/>: call it just before the sale
    /// is credited. A coin flies from there on screen into the bar, which shows the sale once it lands. False
    /// (and the bar shows the sale at once) when there is nothing to fly: no bar, no camera, a point behind it.
    /// </summary>
    public bool FlySale(int value, Vector3 worldPoint)
    {
        if (value <= 0 || !IsActiveAndEnabled || coinBar == null || !coinBar.IsActiveAndEnabled || targetPoint == null) return false;
        var camera = World.Rendering.MainCamera;
        if (camera == null) return false;
        var screen = World.UI.ScreenSize;
        var at = camera.WorldToScreenPoint(worldPoint, screen);
        if (at.Z <= 0f) return false;
        // A trader just off the screen sends his coin in from its edge.
        var from = Vector2.Clamp(new Vector2(at.X, at.Y), Vector2.Zero, screen);

        var f = TakeFlight();
        f.Sale = true;
        f.Payout = null;
        coinBar.HoldBack(value);
        f.Held = value;
        var t = f.Transform;
        t.KillTweens();
        t.Position = new Vector3(from, t.Position.Z);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, popDuration).SetEase(Ease.OutBounce);
        t.ScaleTo(flyScale, flyDuration).SetDelay(popDuration);
        t.MoveTo(TargetPosition(t), flyDuration).SetDelay(popDuration).SetEase(Ease.InBack)
            .OnComplete(f.Arrived).OnKill(f.Ended);
        return true;
    }

    /// <summary>Coins in the air now (reward and sale coins).</summary>
    public int FlyingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < coinPool.Count; i++)
                if (coinPool[i].Exists && coinPool[i].ActiveSelf) n++;
            return n;
        }
    }

    private CoinFlight TakeFlight()
    {
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (f.Coin.Exists && !f.Coin.ActiveSelf)
            {
                f.Coin.SetActive(true);
                return f;
            }
        }
        return AddCoin(active: true);
    }

    /// <summary>Makes idle coins up to the payouts' own plus <see cref="coinsPerSeller"/> for each of <paramref name="sellers"/>.</summary>
    public void PrewarmForSellers(int sellers)
    {
        while (flights.Count < initedNumber + sellers * coinsPerSeller) AddCoin(active: false);
    }

    private CoinFlight AddCoin(bool active)
    {
        var parent = spawnPoint ?? Transform;
        var coin = coinTemplate != null ? World.Instantiate(coinTemplate, parent) : UiFactory.CreateRect(parent, "Coin").GameObject;
        coin.SetActive(active);
        var f = new CoinFlight(this, coin);
        coinPool.Add(coin);
        flights.Add(f);
        return f;
    }

    private Vector3 SpawnPosition(Transform coin) =>
        spawnPoint != null ? new Vector3(spawnPoint.Position.X, spawnPoint.Position.Y, coin.Position.Z) : coin.Position;

    private Vector3 TargetPosition(Transform coin) =>
        targetPoint != null ? new Vector3(targetPoint.Position.X, targetPoint.Position.Y, coin.Position.Z) : coin.Position;

    // Pixels per HUD unit where the coins are, so the scatter keeps its size at any window size.
    private float HudScale => MathF.Abs((spawnPoint ?? Transform).LossyScale.X);

    private void Landed(CoinFlight f)
    {
        if (f.Sale)
        {
            int held = f.Held;
            f.Held = 0;
            if (coinBar != null && coinBar.Exists) coinBar.Release(held);
        }
        else
        {
            var payout = f.Payout;
            f.Payout = null;
            if (payout != null)
            {
                payout.Arrived++;
                Credit(payout.CoinValue);
            }
        }
        f.Coin.SetActive(false);
        HapticManager.Instance.HapticCollectCoin();
    }

    private void Ended(CoinFlight f)
    {
        // A sale's coin stopped short (the scene went, the HUD was hidden): the bar shows the sale now.
        if (f.Held == 0) return;
        int held = f.Held;
        f.Held = 0;
        if (coinBar != null && coinBar.Exists) coinBar.Release(held, pulse: false);
    }

    private void Credit(int value)
    {
        var profile = Profile.Instance;
        long sum = (long)profile.CoinAmout + value;
        profile.CoinAmout = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        if (value != logValue)
        {
            logValue = value;
            logLine = "Add coin: " + value;
        }
        Log.Debug(logLine);
    }

    /// <summary>One pooled coin and the callbacks of its tweens, made once so a flight allocates nothing.</summary>
    private sealed class CoinFlight
    {
        public readonly GameObject Coin;
        public readonly Transform Transform;
        public readonly Action Scattered;
        public readonly Action Arrived;
        public readonly Action Ended;
        public Payout? Payout;
        public bool Sale;
        public int Held;

        public CoinFlight(UICoinCollect owner, GameObject coin)
        {
            Coin = coin;
            Transform = coin.Transform;
            Scattered = () => { if (Payout != null) Payout.Scattered++; };
            Arrived = () => owner.Landed(this);
            Ended = () => owner.Ended(this);
        }
    }

    /// <summary>
    /// A reward payout: pop the coins out one a frame, let them scatter, then send them off a tenth of a second
    /// apart and wait for the last to land. Each payout counts its own coins, so one started while another flies
    /// loses neither's coins nor its completion.
    /// </summary>
    private sealed class Payout(UICoinCollect owner) : StepRoutine
    {
        private readonly List<CoinFlight> coins = new();
        private int amount, index;
        private Action? onComplete;
        public int CoinValue;
        public int Scattered, Arrived;

        public void Set(int amount, int coinValue, Action? onComplete)
        {
            this.amount = amount;
            CoinValue = coinValue;
            this.onComplete = onComplete;
        }

        protected override object? Step(int step)
        {
            switch (step)
            {
                case 0:
                    coins.Clear();
                    owner.movingCoins.Clear();
                    Scattered = Arrived = index = 0;
                    goto case 1;
                case 1:
                    if (index < amount)
                    {
                        Spawn(owner.TakeFlight());
                        index++;
                        ContinueAt(1);
                        return null;
                    }
                    goto case 2;
                case 2:
                    if (Scattered < amount) { ContinueAt(2); return null; }
                    index = 0;
                    goto case 3;
                case 3:
                    if (index < coins.Count)
                    {
                        Launch(coins[index++]);
                        ContinueAt(3);
                        return Seconds(owner.flyInterval);
                    }
                    goto case 4;
                case 4:
                    if (Arrived < amount) { ContinueAt(4); return null; }
                    var done = onComplete;
                    onComplete = null;
                    done?.Invoke();
                    return End;
                default:
                    return End;
            }
        }

        private void Spawn(CoinFlight f)
        {
            f.Sale = false;
            f.Held = 0;
            f.Payout = this;
            var t = f.Transform;
            t.KillTweens();
            var from = owner.SpawnPosition(t);
            t.Position = from;
            t.LocalScale = Vector3.Zero;
            t.ScaleTo(1f, owner.popDuration).SetEase(Ease.OutBounce);
            coins.Add(f);
            owner.movingCoins.Add(f.Coin);
            var r = owner.World.Random.InsideUnitSphere * (owner.randomRadius * owner.HudScale);
            t.MoveTo(new Vector3(from.X + r.X, from.Y + r.Y, from.Z), owner.scatterDuration).OnComplete(f.Scattered);
        }

        private void Launch(CoinFlight f)
        {
            var t = f.Transform;
            t.ScaleTo(owner.flyScale, owner.flyDuration);
            t.MoveTo(owner.TargetPosition(t), owner.flyDuration).SetEase(Ease.InBack).OnComplete(f.Arrived);
        }

        protected override void OnEnded(bool completed)
        {
            // Stopped early (its HUD went away): coins still in the air are not credited, and none keeps a
            // reference to this routine once it is back in its pool.
            for (int i = 0; i < coins.Count; i++)
            {
                var f = coins[i];
                if (f.Payout != this) continue;
                f.Payout = null;
                if (f.Coin.Exists)
                {
                    f.Transform.KillTweens();
                    f.Coin.SetActive(false);
                }
            }
            coins.Clear();
            onComplete = null;
        }
    }
}
