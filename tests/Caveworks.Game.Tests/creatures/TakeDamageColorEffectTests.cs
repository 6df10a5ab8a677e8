/*
 * Checks the colour flash that a hit gives a model by stepping a headless host and reading the
 * material colour on the way and at the end. Dino supplies a model with the effect and a neighbour
 * built on the same material. One test uses the pair to show that the tint stays on the hit model,
 * the other overlaps several flashes and expects Skin at the end.
 */
using Caveworks.Engine;
using static Caveworks.Game.Tests.Creatures.CombatFixtures;

namespace Caveworks.Game.Tests.Creatures;

public class TakeDamageColorEffectTests
{
    private static readonly Color Skin = new(0.3f, 0.6f, 0.2f);

    private static (TakeDamageColorEffect Effect, MeshRenderer Renderer, MeshRenderer Neighbour) Dino(World world)
    {
        var shared = new Material("DinoSkin", Skin);
        var neighbour = world.CreateObject("Other").AddComponent<MeshRenderer>().Set(Mesh.Box, shared);
        using (world.Batch())
        {
            var go = world.CreateObject("Dino");
            var renderer = go.AddComponent<MeshRenderer>().Set(Mesh.Box, shared);
            var effect = go.AddComponent<TakeDamageColorEffect>();
            effect.renderers = new[] { renderer };
            return (effect, renderer, neighbour);
        }
    }

    [Fact]
    public void Flash_ReachesTheHitColour_AndRestoresTheOriginal_OnThisModelOnly()
    {
        using var host = NewHost();
        var (effect, renderer, neighbour) = Dino(host.World);

        effect.DOColor();
        host.StepSeconds(0.2);
        var peak = renderer.Material.Color;
        // From Skin, red has to climb from 0.3 past 0.95 and green to fall from 0.6 below 0.05
        // within 0.2 seconds.
        Assert.True(peak.R > 0.95f && peak.G < 0.05f, $"red at the turn, got {peak}");
        Assert.Equal(Skin, neighbour.SharedMaterial!.Color); // the shared material is untouched

        host.StepSeconds(0.25);
        Assert.Equal(Skin, renderer.Material.Color);
    }

    [Fact]
    public void RapidHits_RestartFromTheCurrentTint_AndStillEndOnTheOriginalColour()
    {
        using var host = NewHost();
        var (effect, renderer, _) = Dino(host.World);

        effect.DOColor();
        host.StepSeconds(0.1);
        var midway = renderer.Material.Color;
        Assert.NotEqual(Skin, midway);

        // The first flash is still running at 0.1 seconds. A restart from some other colour would
        // show as a jump in red of 0.2 or more within one step.
        effect.DOColor(Color.Yellow, 0.1f);
        host.Step();
        var next = renderer.Material.Color;
        Assert.True(Math.Abs(next.R - midway.R) < 0.2f, $"continues from {midway}, got {next}");

        host.StepSeconds(0.1);
        effect.DOColor();
        // Longer than the 0.45 seconds in which the test above sees a whole flash finish.
        host.StepSeconds(0.5);
        Assert.Equal(Skin, renderer.Material.Color);
    }
}
