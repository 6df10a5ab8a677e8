using System.Numerics;
using static Caveworks.Game.Tests.WorldPresentation.WorldFixtures;

namespace Caveworks.Game.Tests.WorldPresentation;

public class MapCircleBoundTests
{
    [Theory]
    // centre x, actor x, actor z, input, expected
    [InlineData(0f, 10f, 0f, 1f, 0f, 1f, 0f)]     // inside: untouched
    [InlineData(0f, 60f, 0f, 1f, 0f, 0f, 0f)]     // outside pushing out: stands still
    [InlineData(0f, 60f, 0f, -1f, 0f, -1f, 0f)]   // outside heading in: full speed
    [InlineData(0f, 60f, 0f, 0f, 1f, 0f, 1f)]     // outside sideways: slides along
    [InlineData(0f, 60f, 0f, 1f, 1f, 0f, 1f)]     // out and sideways: only the slide remains
    [InlineData(0f, 60f, 0f, -1f, 1f, -1f, 1f)]   // in and sideways: all of it
    [InlineData(100f, 60f, 0f, 1f, 0f, 1f, 0f)]   // 40 from a bound placed elsewhere: inside
    [InlineData(100f, 160f, 0f, 1f, 0f, 0f, 0f)]  // 60 from that bound: held
    public void ClampDirection_KeepsTheActorFromLeavingTheCircle(float centreX, float x, float z, float inX, float inZ, float outX, float outZ)
    {
        using var host = NewHost();
        var world = host.World;
        var bound = world.CreateObject("LevelCentre").AddComponent<MapCircleBound>();
        bound.Transform.Position = new Vector3(centreX, 0f, 0f);
        var actor = world.CreateObject("Player").Transform;
        actor.Position = new Vector3(x, 7f, z); // height plays no part

        var result = MapCircleBound.Instance!.ClampDirection(actor, new Vector3(inX, 0f, inZ));

        Assert.True(Vector3.Distance(new Vector3(outX, 0f, outZ), result) < 1e-5f, $"got {result}");
        Assert.Equal(50f, bound.Radius);
    }
}
