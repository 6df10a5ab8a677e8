using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The HUD coin balance; pulses whenever the number it shows changes. Coins of a sale that are still flying in
/// are held back from the number (<see cref="HoldBack"/>) until they land, so it counts up with them and never
/// shows more than the balance.
/// </summary>
public sealed class CoinBar : Behaviour
{
    public Text? mText;
    /// <summary>The number last shown.</summary>
    public int coinAmount;
    public float pulseScale = 1.1f;
    public float pulseHalfDuration = 0.1f;

    private Action? onCoinChanged;
    private int heldBack;
    private bool started;

    /// <summary>Coins already in the balance that the bar does not show yet.</summary>
    public int HeldBack => heldBack;

    protected override void OnEnable()
    {
        onCoinChanged ??= OnCoinChanged;
        Profile.OnCoinChanged += onCoinChanged;
        // Changes made while hidden were not heard.
        if (started) DisplayCoin();
    }

    protected override void OnDisable()
    {
        if (onCoinChanged != null) Profile.OnCoinChanged -= onCoinChanged;
    }

    protected override void Start()
    {
        started = true;
        DisplayCoin();
    }

    public void DisplayCoin()
    {
        int balance = Profile.Instance.UserData.CoinAmount;
        coinAmount = Math.Max(0, balance - heldBack);
        mText?.SetInt(coinAmount);
    }

    public void OnCoinChanged()
    {
        int shown = coinAmount;
        DisplayCoin();
        // A sale held back whole changes the balance but not the number: the pulse waits for its coin.
        if (coinAmount != shown) Pulse();
    }

    /// <summary>Keeps <paramref name="coins"/> about to be credited out of the number until <see cref="Release"/>.</summary>
    public void HoldBack(int coins)
    {
        if (coins > 0) heldBack = heldBack > int.MaxValue - coins ? int.MaxValue : heldBack + coins;
    }

    /// <summary>Shows <paramref name="coins"/> held back before, pulsing when the number rises.</summary>
    public void Release(int coins, bool pulse = true)
    {
        if (coins <= 0) return;
        heldBack = Math.Max(0, heldBack - coins);
        int shown = coinAmount;
        DisplayCoin();
        if (pulse && coinAmount != shown && IsActiveAndEnabled) Pulse();
    }

    private void Pulse()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(pulseScale, pulseHalfDuration).SetLoops(2, LoopType.Yoyo);
    }
}
