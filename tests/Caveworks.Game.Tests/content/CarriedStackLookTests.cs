using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.Content;

public class CarriedStackLookTests
{
    // Degrees between world up and the line from the bottom log of the first column to its top log.
    private static float Lean(ItemStack stack)
    {
        var items = stack.Items;
        var axis = items[Math.Min(9, items.Count - 1)].Transform.Position - items[0].Transform.Position;
        return MathF.Acos(Math.Clamp(Vector3.Normalize(axis).Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void TenLogColumn_StaysUpright_WhileTheCavemanSwingsTheAxeAndWalks()
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1, PlayerStackLevel = 20 });
        var parts = w.BuildScene();
        var worker = parts.Player.Worker;
        var stack = worker.ItemStack;
        for (int i = 0; i < 10; i++) worker.Add(ItemManager.Instance!.GetItem(ItemType.Wood));
        Assert.True(w.Host.StepUntil(() => stack.Items.Count == 10, 5));

        var animator = parts.Player.GetComponent<AnimationPlayer>()!;
        // The swing twists and bends the upper body hardest of any clip the caveman plays while carrying.
        float worstChop = 0f;
        for (int swing = 0; swing < 2; swing++)
        {
            animator.Play(CharacterClips.Chop);
            for (int f = 0; f < 54; f++)
            {
                w.Host.Step();
                worstChop = MathF.Max(worstChop, Lean(stack));
            }
        }
        w.Keys(true, Key.W);
        float worstWalk = 0f;
        for (int f = 0; f < 90; f++)
        {
            w.Host.Step();
            worstWalk = MathF.Max(worstWalk, Lean(stack));
        }
        w.Keys(false, Key.W);

        Assert.True(worstChop <= 6f, $"the column leans {worstChop:0.#}° while chopping");
        // Walking leans it by the carry sway alone.
        Assert.True(worstWalk <= UpdateStackRotate.MOVING_ROTATE_ANGLE_MAX + 1f, $"the column leans {worstWalk:0.#}° while walking");
    }
}
