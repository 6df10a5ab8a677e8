using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

public class TwoWorldsTests
{
    /// <summary>Records what the class-wide accessors answer inside its own world's frames.</summary>
    private sealed class Probe : Behaviour
    {
        public Player? Player;
        public Profile? Profile;
        public float Gap;

        protected override void Update()
        {
            Player = Game.Player.Instance;
            Profile = Game.Profile.Instance;
            Gap = Ads.BetweenAllowTimeForInterstitial;
        }
    }

    [Fact]
    public void TwoWorlds_SteppingTheSameLevelSideBySide_KeepTheirSingletonsEventsAndSettingsApart()
    {
        using var a = new GameplayWorld();
        var partsA = a.BuildScene();
        var probeA = a.World.CreateObject("Probe").AddComponent<Probe>();
        int coinsHeardA = 0;
        Profile.OnCoinChanged += () => coinsHeardA++;
        var profileA = Profile.Instance;
        Ads.BetweenAllowTimeForInterstitial = 5f;

        using var b = new GameplayWorld();
        // The second world's caveman walks at half the speed: its own settings.
        var slow = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        slow.PlayerSpeed = GameSetting.Instance.PlayerSpeed / 2f;
        GameSetting.Instance = slow;
        var partsB = b.BuildScene();
        var probeB = b.World.CreateObject("Probe").AddComponent<Probe>();
        int coinsHeardB = 0;
        Profile.OnCoinChanged += () => coinsHeardB++;
        Assert.NotSame(profileA, Profile.Instance);
        Assert.Equal(Ads.DefaultBetweenAllowTimeForInterstitial, Ads.BetweenAllowTimeForInterstitial);

        var startA = partsA.Player.Transform.Position;
        var startB = partsB.Player.Transform.Position;
        Assert.Equal(startA, startB);
        a.Keys(true, Key.W);
        b.Keys(true, Key.W);
        for (int i = 0; i < 90; i++)
        {
            a.Host.Step();
            b.Host.Step();
        }

        // Each world's frames saw its own singletons and numbers.
        Assert.Same(partsA.Player, probeA.Player);
        Assert.Same(partsB.Player, probeB.Player);
        Assert.Same(profileA, probeA.Profile);
        Assert.NotSame(profileA, probeB.Profile);
        Assert.Equal(5f, probeA.Gap);
        Assert.Equal(Ads.DefaultBetweenAllowTimeForInterstitial, probeB.Gap);

        // Both picked up the logs lying by their own start, and the slower one covered about half the way.
        Assert.Equal(3, partsA.Player.Worker.ItemStack.Items.Count);
        Assert.Equal(3, partsB.Player.Worker.ItemStack.Items.Count);
        float walkedA = Vector3.Distance(startA, partsA.Player.Transform.Position);
        float walkedB = Vector3.Distance(startB, partsB.Player.Transform.Position);
        Assert.True(walkedA > 3f, $"the first caveman walked only {walkedA}");
        Assert.InRange(walkedB / walkedA, 0.35f, 0.65f);

        // A class-wide event raised in one world reaches only that world's listeners.
        probeA.Profile!.CoinAmout += 10;
        Assert.Equal((1, 0), (coinsHeardA, coinsHeardB));
        probeB.Profile!.CoinAmout += 3;
        Assert.Equal((1, 1), (coinsHeardA, coinsHeardB));
        Assert.NotEqual(probeA.Profile.CoinAmout, probeB.Profile.CoinAmout);
    }
}
