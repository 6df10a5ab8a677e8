/*
 * Checks how the tilt component turns a carried pile through repeated Turn calls, each given a
 * time step and a moving flag. A filled pile settles at a fixed lean while moving, or at a third
 * of the hip's signed pitch while standing. An empty pile keeps the rotation it had.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.items;

public class UpdateStackRotateTests
{
    /// <summary>
    /// 330 degrees counts as -30, so a third of it is -10; 45 gives 15, and no hip gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, 330f, 8f)]
    [InlineData(false, 330f, -10f)]
    [InlineData(false, 45f, 15f)]
    [InlineData(false, null, 0f)]
    public void Pile_LeansBackWhileWalking_AndFollowsAThirdOfTheHipStanding(bool moving, float? hipX, float expected)
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Vector3.Zero);
        var tilt = stack.GameObject.AddComponent<UpdateStackRotate>();
        if (hipX is float x)
        {
            tilt.hip = w.World.CreateObject("Hip").Transform;
            tilt.hip.LocalRotation = Mathx.Euler(x, 0, 0);
        }
        stack.Transform.LocalRotation = Mathx.Euler(4, 0, 0);
        w.Fill(stack, ItemType.Wood);

        for (int i = 0; i < 120; i++) tilt.Turn(1f / 60, moving);
        Assert.True(Mathx.Angle(stack.Transform.LocalRotation, Mathx.Euler(expected, 0, 0)) < 0.05f);
    }

    [Fact]
    public void EmptyPile_IsLeftAsItIs()
    {
        using var w = new ItemWorld(ground: false);
        var stack = w.Stack(Vector3.Zero);
        var tilt = stack.GameObject.AddComponent<UpdateStackRotate>();
        stack.Transform.LocalRotation = Mathx.Euler(4, 0, 0);
        for (int i = 0; i < 60; i++) tilt.Turn(1f / 60, moving: true);
        Assert.True(Mathx.Angle(stack.Transform.LocalRotation, Mathx.Euler(4, 0, 0)) < 0.01f);
    }
}
