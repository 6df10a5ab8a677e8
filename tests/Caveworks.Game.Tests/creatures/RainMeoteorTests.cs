/*
 * Runs a meteor shower of three rocks on a headless host and checks that a showing sends the rocks
 * down afresh and that their bursts come and go. Shower builds the object with its rocks and
 * leaves it inactive; the test switches it on, reads the rocks through ribs and steps until Bursts
 * has counted the impacts. It then waits for the bursts to end and hides the object, because the
 * second round has to begin with a new showing.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.Creatures;

namespace Caveworks.Game.Tests.creatures;

/// <summary>The meteor shower: rocks that fall when their object is shown and burst where they land.</summary>
public sealed class RainMeoteorTests
{
    /// <summary>
    /// Rocks stand 3 apart at height 12, so three of them have x at 0, 3 and 6. The returned starts
    /// are the placed positions, which the test compares with where a showing puts the rocks.
    /// </summary>
    private static (HeadlessHost Host, RainMeoteor Rain, Vector3[] Starts) Shower(int rocks)
    {
        var host = CombatFixtures.NewHost();
        var world = host.World;
        MagicalModel.RegisterEffects(world);
        CombatFixtures.Ground(world);
        var starts = new Vector3[rocks];
        RainMeoteor rain;
        using (world.Batch())
        {
            var go = world.CreateObject("Shower");
            for (int i = 0; i < rocks; i++)
            {
                var rock = world.CreateObject("Rock" + i, go.Transform);
                starts[i] = new Vector3(i * 3f, 12f, 0f);
                rock.Transform.Position = starts[i];
                rock.AddComponent<SphereCollider>().Radius = 0.4f;
                rock.AddComponent<Rigidbody>();
                rock.AddComponent<MeteorRock>();
            }
            rain = go.AddComponent<RainMeoteor>();
            rain.Direction = new Vector3(0.3f, -1f, 0f);
            go.SetActive(false);
        }
        host.Step();
        return (host, rain, starts);
    }

    /// <summary>
    /// A burst without a parent compares as null here and is not counted.
    /// </summary>
    private static int Bursts(World world) =>
        world.FindObjectsOfType<ParticleBurst>().Count(b => b.GameObject.Transform.Parent?.Name == MagicalModel.FxMeteorImpact);

    [Fact]
    public void Showing_SendsEveryRockDownFromNearItsStart_AndEachBurstsOnceOnTheGround_AgainAtEveryShow()
    {
        var (host, rain, starts) = Shower(3);
        using var _ = host;
        // The direction (0.3, -1, 0) is about 1.044 long, so the expected velocity is roughly
        // (0.287, -0.958, 0) times Velocity.
        var fall = Vector3.Normalize(rain.Direction) * rain.Velocity;
        for (int round = 0; round < 2; round++)
        {
            rain.GameObject.SetActive(true);
            Assert.Equal(starts.Length, rain.ribs.Length);
            for (int i = 0; i < starts.Length; i++)
            {
                var rock = rain.ribs[i]!;
                Assert.True(rock.GameObject.ActiveSelf);
                Assert.True(Vector3.Distance(rock.Transform.Position, starts[i]) <= rain.Scatter + 1e-3f, $"rock {i} starts {rock.Transform.Position}");
                Assert.Equal(fall, rock.Velocity);
            }
            // An impact counts as two burst parts, so three rocks must show exactly 6 at one
            // moment within 3 seconds.
            bool ok = host.StepUntil(() => Bursts(host.World) == starts.Length * 2, 3);
            Assert.True(ok, $"round {round}: {Bursts(host.World)} burst parts; rocks at {string.Join(" ", rain.ribs.Select(r => r!.Transform.Position))}");
            Assert.All(rain.ribs, r => Assert.True(r!.Transform.Position.Y < 2f));
            // The bursts go after their time; rocks lying on the ground make no new ones.
            host.StepSeconds(2.5);
            Assert.Equal(0, Bursts(host.World));
            rain.GameObject.SetActive(false);
            host.Step();
        }
    }
}
