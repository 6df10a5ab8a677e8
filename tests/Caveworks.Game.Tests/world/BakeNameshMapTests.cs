/*
 * Checks how requests to re-bake the navigation are gathered, delayed and served. The tests add a
 * BakeNameshMap to a fresh world, place or move an obstacle, call RequestBake and step the host,
 * comparing walkability with UpdateCount and IsPending. Requests count only after the first
 * second, so tests that expect an update wait 1.1 s before asking. LateBuilder supplies the
 * awkward case of a request made before the obstacle appears in the same frame.
 */
using Caveworks.Engine;
using System.Numerics;
using static Caveworks.Game.Tests.WorldPresentation.WorldFixtures;

namespace Caveworks.Game.Tests.WorldPresentation;

public class BakeNameshMapTests
{
    [Fact]
    public void ManyRequestsInOneFrame_AreServedByOneUpdateOnTheNextFrame_AndThenTheStepSleeps()
    {
        using var host = NewHost();
        var world = host.World;
        var bake = world.CreateObject("Level").AddComponent<BakeNameshMap>();
        Assert.Same(bake, BakeNameshMap.Instance);
        Assert.True(world.Navigation.IsBuilt);
        host.StepSeconds(1.1);

        var rock = Box(world, Vector3.Zero, new Vector3(2f, 1f, 2f));
        for (int i = 0; i < 10; i++) bake.RequestBake();
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero)); // not before the next frame

        host.Step();
        Assert.False(world.Navigation.IsWalkable(Vector3.Zero));
        // Ten requests collapse into one update, and the build that happened at creation is not
        // part of the count.
        Assert.Equal(1, bake.UpdateCount);
        Assert.False(bake.IsPending);

        // Without a new request nothing is rebuilt, however long we wait.
        rock.Transform.Position = new Vector3(8f, 0f, 8f);
        host.Step(10);
        // The rock now stands at (8, 0, 8), yet its old place stays blocked, because moving an
        // obstacle does not ask for a re-bake.
        Assert.False(world.Navigation.IsWalkable(Vector3.Zero));
        Assert.Equal(1, bake.UpdateCount);

        bake.RequestBake();
        host.Step();
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));
        Assert.False(world.Navigation.IsWalkable(new Vector3(8f, 0f, 8f)));
        Assert.Equal(2, bake.UpdateCount);
    }

    /// <summary>Asks for a re-bake in its update and only then, after the updates, puts its obstacle down.</summary>
    private sealed class LateBuilder : Behaviour
    {
        public NavObstacle? obstacle;
        public bool go;

        protected override void Update()
        {
            if (go) BakeNameshMap.Instance!.RequestBake();
        }

        protected override void LateUpdate()
        {
            if (!go) return;
            // Cleared here and not in Update, so exactly one request goes out and the obstacle
            // follows it in the same frame.
            go = false;
            obstacle!.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void RequestMadeDuringTheUpdates_IsServedOnTheNextFrame_WithWhatChangedLaterInTheFrame()
    {
        using var host = NewHost();
        var world = host.World;
        // Created first, so its update runs before the bake's in the same frame.
        var builder = world.CreateObject("Builder").AddComponent<LateBuilder>();
        var bake = world.CreateObject("Level").AddComponent<BakeNameshMap>();
        var rock = Box(world, Vector3.Zero, new Vector3(2f, 1f, 2f));
        rock.GameObject.SetActive(false);
        host.StepSeconds(1.1);
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));

        builder.obstacle = rock;
        builder.go = true;
        host.Step();
        // The bake's own update ran after the request in this frame and still left it pending.
        // Serving it there would have missed the rock, which is activated later, in LateUpdate.
        Assert.Equal(0, bake.UpdateCount);
        Assert.True(bake.IsPending);
        host.Step();
        Assert.Equal(1, bake.UpdateCount);
        Assert.False(world.Navigation.IsWalkable(Vector3.Zero), "the update ran before the obstacle went down");
    }

    [Fact]
    public void RequestInTheFirstSecond_IsIgnored()
    {
        using var host = NewHost();
        var world = host.World;
        var bake = world.CreateObject("Level").AddComponent<BakeNameshMap>();
        host.StepSeconds(0.5);

        Box(world, Vector3.Zero, new Vector3(2f, 1f, 2f));
        bake.RequestBake();
        host.Step(5);

        // The early request is dropped, not postponed: nothing is pending, and the new box leaves
        // its ground walkable.
        Assert.False(bake.IsPending);
        Assert.Equal(0, bake.UpdateCount);
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));
    }
}
