using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The trader. The delivery zone on his object takes carried items one at a time; each one that lands is paid
/// at its own price into the player's coins, with a floating number, a small coin burst and a nod of the model.
/// </summary>
public sealed class Businessman : Behaviour
{
    /// <summary>Raised after every sale with the coins it earned.</summary>
    public static event Action<int>? OnTradeSuccess
    {
        add => World.CurrentState<ClassEvents>().onTradeSuccess += value;
        remove => World.CurrentState<ClassEvents>().onTradeSuccess -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<int>? onTradeSuccess;
    }

    public SpentFood? spentFood;

    /// <summary>Template of the floating coin number, kept hidden; its position is also where sellers walk to.</summary>
    public FloatingText? coinMeshText;

    /// <summary>Where each floating number starts.</summary>
    public Transform? coinMeshPoint;

    /// <summary>Coin burst; a few particles per sale.</summary>
    public ParticleSystem? ps;

    /// <summary>Particles thrown per sale.</summary>
    public int coinParticlesPerSale = 3;

    public AnimationPlayer? modelAnimationPlayer;
    public AnimationClip? idleClip;
    public AnimationClip? reciveItemClip;

    /// <summary>Blend time from the thanking clip back to the idle loop.</summary>
    public float backToIdleFade = 0.2f;

    public Color coinTextColor = new(1f, 0.86f, 0.25f);

    private ItemContainer? itemContainer;
    private readonly List<FloatingText> floatingNumbers = new();
    private readonly Dictionary<int, string> priceTexts = new();
    private Action? backToIdle;

    /// <summary>An item container on the trader's object, if there is one.</summary>
    public ItemContainer? ItemContainer
    {
        get => itemContainer;
        set => itemContainer = value;
    }

    /// <summary>Where sellers walk to: the spot of the floating number, or the trader himself without one.</summary>
    public Vector3 SpentItemPosition => (coinMeshText != null ? coinMeshText.Transform : Transform).Position;

    protected override void Awake()
    {
        itemContainer = GetComponent<ItemContainer>();
        spentFood = GetComponent<SpentFood>() ?? spentFood
            ?? throw new InvalidOperationException($"Businessman on '{Name}' needs a SpentFood on its object.");
        // One receiver only: whatever was set before is replaced.
        spentFood.OnItemCollected = OnItemCollected;
        backToIdle = PlayIdle;
        if (coinMeshText != null) coinMeshText.GameObject.SetActive(false);
    }

    protected override void Start() => PlayIdle();

    /// <summary>One sale: <paramref name="item"/> has landed at the counter.</summary>
    public void OnItemCollected(Item item)
    {
        if (item == null || item.IsDestroyed) return;
        // A mistyped negative price must not take coins away.
        int gold = Math.Max(0, item.spentGold);
        ShowNumber(gold);
        ps?.Emit(coinParticlesPerSale);
        // The coin flies from the counter into the bar, which shows the sale as it lands; the balance has it now.
        UICoinCollect.Instance?.FlySale(gold, (coinMeshPoint ?? Transform).Position);
        var profile = Profile.Instance;
        // Saturate rather than wrap into debt when a hoard nears the top of an int.
        profile.CoinAmout = gold > int.MaxValue - profile.CoinAmout ? int.MaxValue : profile.CoinAmout + gold;
        PlayThanks();
        World.State<ClassEvents>().onTradeSuccess?.Invoke(gold);
    }

    private void ShowNumber(int gold)
    {
        if (coinMeshText == null) return;
        var text = RentNumber();
        var at = (coinMeshPoint ?? coinMeshText.Transform).Position;
        // Prices repeat; each one's text is made once rather than at every sale.
        if (!priceTexts.TryGetValue(gold, out var label)) priceTexts[gold] = label = "+" + gold;
        text.Show(label, at, coinTextColor);
    }

    /// <summary>Sale numbers floating at once per seller: a number floats 1.2 s while its seller sells on (ten
    /// workers and the caveman had 25 afloat at most on level 10).</summary>
    public const int NumbersPerSeller = 3;

    /// <summary>Makes idle sale numbers for <paramref name="sellers"/> selling together, so a busy counter makes none mid-game.</summary>
    public void PrewarmForSellers(int sellers)
    {
        if (coinMeshText == null) return;
        while (floatingNumbers.Count < sellers * NumbersPerSeller) floatingNumbers.Add(NewNumber(active: false));
    }

    // Numbers are reused once their float is over, so a long selling spree makes only as many as overlap.
    private FloatingText RentNumber()
    {
        for (int i = 0; i < floatingNumbers.Count; i++)
        {
            var t = floatingNumbers[i];
            if (t.Exists && !t.GameObject.ActiveSelf) return t;
        }
        var clone = NewNumber(active: true);
        floatingNumbers.Add(clone);
        return clone;
    }

    private FloatingText NewNumber(bool active)
    {
        var clone = World.Instantiate(coinMeshText!.GameObject, Transform).GetComponent<FloatingText>()!;
        clone.DestroyWhenDone = false;
        if (!active) clone.GameObject.SetActive(false);
        return clone;
    }

    private void PlayIdle()
    {
        if (modelAnimationPlayer == null || idleClip == null) return;
        modelAnimationPlayer.CrossFade(idleClip, backToIdleFade);
    }

    private void PlayThanks()
    {
        if (modelAnimationPlayer == null || reciveItemClip == null) return;
        var state = modelAnimationPlayer.Play(reciveItemClip);
        state.Ended = backToIdle;
    }
}
