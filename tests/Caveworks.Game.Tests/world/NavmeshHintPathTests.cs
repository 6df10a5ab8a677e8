/*
 * Checks the arrows that lead the player to a goal along a navigation path. Setup blocks the
 * straight line with a rock, then the tests call Show, step the host and read the spline's points
 * and the texture offset, whose change shows the arrows scrolling.
 */
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.Tests.WorldPresentation.WorldFixtures;

namespace Caveworks.Game.Tests.WorldPresentation;

public class NavmeshHintPathTests
{
    private static (NavmeshHintPath Hint, NavAgent Agent) Setup(HeadlessHost host)
    {
        var world = host.World;
        Box(world, new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 6f));
        // Built after the rock is placed, so that paths from x = -8 to x = 8 have to go round it.
        world.Navigation.Build();
        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(-8f, 0f, 0f);
        var agent = player.AddComponent<NavAgent>();
        var hint = CombatPrefabs.CreateHintPath(world, agent);
        host.Step();
        return (hint, agent);
    }

    [Fact]
    public void Show_LaysTheArrowsAlongThePathToTheGoalOnTheGround_AndKeepsThemRunning()
    {
        using var host = NewHost();
        var (hint, _) = Setup(host);
        Assert.False(hint.pathGenerator!.GameObject.ActiveSelf);

        var goal = host.World.CreateObject("Hut").Transform;
        goal.Position = new Vector3(8f, 3f, 0f); // on a raised floor
        hint.Show(goal);
        host.Step();

        Assert.True(hint.pathGenerator.GameObject.ActiveSelf);
        // The goal stands at height 3, but the target is put at height 0 below it.
        Assert.Equal(new Vector3(8f, 0f, 0f), hint.target!.Position);
        var spline = hint.pathGenerator.Spline;
        Assert.True(spline.Points.Count >= 3, "the path bends round the rock");
        Assert.Equal(new Vector3(-8f, 0f, 0f), spline.Points[0]);
        Assert.Equal(new Vector3(8f, 0f, 0f), spline.Points[^1]);
        // The straight line from -8 to 8 measures exactly 16, so a longer path proves the detour.
        Assert.True(hint.PathLength > 16f);
        var first = hint.pathGenerator.TextureOffset.X;
        host.Step(3);
        Assert.NotEqual(first, hint.pathGenerator.TextureOffset.X);

        hint.Hide();
        Assert.False(hint.pathGenerator.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhenNoPathCanBeFound_ThePreviousArrowsStayAndKeepScrolling()
    {
        using var host = NewHost();
        var (hint, _) = Setup(host);
        hint.Show(new Vector3(8f, 0f, 0f));
        host.Step();
        var drawn = hint.pathGenerator!.Spline.Points.ToArray();

        // Nothing walkable is left anywhere.
        Box(host.World, Vector3.Zero, new Vector3(60f, 1f, 60f));
        // The 60-unit box covers both player and goal, so the following searches fail while the
        // spline must keep its earlier points.
        host.World.Navigation.UpdateInPlace();
        var before = hint.pathGenerator.TextureOffset.X;
        host.Step(2);

        Assert.Equal(drawn, hint.pathGenerator.Spline.Points);
        Assert.NotEqual(before, hint.pathGenerator.TextureOffset.X);
    }
}
