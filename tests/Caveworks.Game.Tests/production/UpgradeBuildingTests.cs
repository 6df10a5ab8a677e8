/*
 * Tests the pad in front of the upgrade building, which fills a ring while a player stands on it
 * and raises OnFilled when full. Workers are warped onto and off the pad, and time is stepped in
 * parts around the one-second fill. The first test covers repeated visits by one player, the
 * second an AI worker sharing the pad.
 */
using System.Numerics;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.production;

public class UpgradeBuildingTests
{
    private static readonly Vector3 ShopAt = new(0, 0, 8);
    private static readonly Vector3 Pad = ShopAt + UpgradeBuildingPrefab.PadPosition;

    [Fact]
    public void StandingOnThePad_FillsTheRingInOneSecond_OpensOncePerVisit_AndLeavingEmptiesIt()
    {
        using var f = new WorkerFixture();
        var shop = UpgradeBuildingPrefab.Create(f.World, new UpgradeBuildingPlacement { Position = ShopAt });
        int opened = 0, left = 0;
        shop.OnFilled += () => opened++;
        shop.OnPlayerLeft += () => left++;
        var p = f.Worker(Pad + new Vector3(0, 0, -8), player: true);
        f.Step(3);

        p.Movement.Agent.Warp(Pad);
        f.Host.StepSeconds(0.5f);
        // Half a second should give about 0.5; the range leaves room for the frames spent noticing
        // the player.
        Assert.InRange(shop.Fill, 0.4f, 0.6f);
        Assert.Equal(shop.Fill, shop.fillRing!.Fill);
        Assert.Equal(0, opened);
        f.Host.StepSeconds(0.55f);
        Assert.Equal(1, opened);
        // Staying on must not raise the event again; it takes leaving, which empties the ring, and
        // a new visit.
        f.Host.StepSeconds(2f);
        Assert.Equal(1, opened);

        p.Movement.Agent.Warp(Pad + new Vector3(0, 0, -6));
        f.Step(3);
        Assert.Equal(1, left);
        Assert.Equal(0f, shop.Fill);
        Assert.Equal(0f, shop.fillRing.Fill);

        p.Movement.Agent.Warp(Pad);
        f.Host.StepSeconds(1.05f);
        Assert.Equal(2, opened);
    }

    [Fact]
    public void AnAIWorkerOnThePad_FillsNothing_AndDoesNotCutThePlayersVisitShort()
    {
        using var f = new WorkerFixture();
        var shop = UpgradeBuildingPrefab.Create(f.World, new UpgradeBuildingPlacement { Position = ShopAt });
        int opened = 0;
        shop.OnFilled += () => opened++;
        var ai = f.Worker(Pad, player: false);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(0f, shop.Fill);

        var p = f.Worker(Pad + new Vector3(0.4f, 0, 0), player: true);
        f.Host.StepSeconds(0.5f);
        // The AI worker leaves halfway through the player's visit. The player's time adds up to
        // 0.5 + 0.6 = 1.1 seconds, so the ring fills only if that departure did not reset it.
        ai.Movement.Agent.Warp(Pad + new Vector3(0, 0, -6));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, opened);
    }
}
