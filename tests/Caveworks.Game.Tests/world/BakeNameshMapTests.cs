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
        Assert.Equal(1, bake.UpdateCount);
        Assert.False(bake.IsPending);

        // Without a new request nothing is rebuilt, however long we wait.
        rock.Transform.Position = new Vector3(8f, 0f, 8f);
        host.Step(10);
        Assert.False(world.Navigation.IsWalkable(Vector3.Zero));
        Assert.Equal(1, bake.UpdateCount);

        bake.RequestBake();
        host.Step();
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));
        Assert.False(world.Navigation.IsWalkable(new Vector3(8f, 0f, 8f)));
        Assert.Equal(2, bake.UpdateCount);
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

        Assert.False(bake.IsPending);
        Assert.Equal(0, bake.UpdateCount);
        Assert.True(world.Navigation.IsWalkable(Vector3.Zero));
    }
}
