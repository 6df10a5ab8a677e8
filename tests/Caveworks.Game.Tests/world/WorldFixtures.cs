/*
 * Sets up navigation tests with a headless host that throws on hook exceptions and a 40 by 40 area
 * centred on the origin, 160 cells of 0.25 a side, in which Box places obstacles.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.WorldPresentation;

internal static class WorldFixtures
{
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(log: new Log());
        host.World.ThrowOnHookException = true;
        var nav = host.World.Navigation;
        nav.Bounds = new NavRect(-20f, -20f, 20f, 20f);
        nav.CellSize = 0.25f;
        nav.AgentRadius = 0.5f;
        return host;
    }

    public static NavObstacle Box(World world, Vector3 at, Vector3 size)
    {
        var go = world.CreateObject("Rock");
        go.Transform.Position = at;
        var o = go.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }
}
