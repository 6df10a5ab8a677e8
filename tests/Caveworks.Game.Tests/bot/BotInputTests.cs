/*
 * Checks that BotInput, once installed, stands between the world and the host's input: inactive it
 * lets the real keys and pointer through, active it reports the bot's own instead. Each change is
 * followed by a step before the world's input is read.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.bot;

public sealed class BotInputTests
{
    [Fact]
    public void World_SeesTheRealInput_UntilTheBotTakesOver_ThenOnlyTheBots()
    {
        using var host = new HeadlessHost();
        var bot = BotInput.Install(host.World);
        // A second install returns the same instance, so callers cannot stack one on another.
        Assert.Same(bot, BotInput.Install(host.World));
        bot.Active = false;
        host.Input.SetKey(Key.W, true);
        host.Input.SetPointer(new Vector2(10, 20), true);
        host.Input.ScreenSize = new Vector2(800, 600);
        host.Step();
        var input = host.World.Input;
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.GetPointer());
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);

        // The real key and button are still held, but no longer count.
        bot.Active = true;
        host.Step();
        Assert.False(input.GetKey(Key.W));
        Assert.False(input.GetPointer());

        bot.SetKey(Key.D, true);
        bot.PointerDown(new Vector2(300, 200));
        host.Step();
        Assert.True(input.GetKey(Key.D));
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);
        Assert.True(input.GetPointerDown());
        // The screen size still comes from the host while the bot is in control.
        Assert.Equal(new Vector2(800, 600), input.ScreenSize);

        bot.PointerUp();
        host.Step();
        Assert.True(input.GetPointerUp());
    }
}
