/*
 * Copies the profile's coin balance into a label, at start without a pulse and then on each change
 * event heard while enabled.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The HUD coin balance; pulses whenever the balance changes.</summary>
public sealed class CoinBar : Behaviour
{
    public Text? mText;
    public int coinAmount;
    public float pulseScale = 1.1f;
    public float pulseHalfDuration = 0.1f;

    private Action? onCoinChanged;

    protected override void OnEnable()
    {
        onCoinChanged ??= OnCoinChanged;
        Profile.OnCoinChanged += onCoinChanged;
    }

    protected override void OnDisable()
    {
        if (onCoinChanged != null) Profile.OnCoinChanged -= onCoinChanged;
    }

    protected override void Start() => DisplayCoin();

    public void DisplayCoin()
    {
        coinAmount = Profile.Instance.UserData.CoinAmount;
        mText?.SetInt(coinAmount);
    }

    public void OnCoinChanged()
    {
        DisplayCoin();
        Transform.KillTweens();
        // A pulse cut off midway leaves an in-between scale, which the next one would otherwise
        // start from and return to.
        Transform.LocalScale = Vector3.One;
        // Two yoyo loops: 0.1 s up to 1.1, then 0.1 s back to 1.
        Transform.ScaleTo(pulseScale, pulseHalfDuration).SetLoops(2, LoopType.Yoyo);
    }
}
