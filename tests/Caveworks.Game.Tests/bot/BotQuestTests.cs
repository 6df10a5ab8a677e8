/*
 * Feeds BotQuest.TryReadCount well-formed and broken texts, with and without spaces around the
 * slash.
 */
namespace Caveworks.Game.Tests.bot;

/// <summary>The bot reads a quest's count off the bar as written.</summary>
public sealed class BotQuestTests
{
    [Theory]
    [InlineData("3 / 10", true, 3, 10)]
    [InlineData("0/1", true, 0, 1)]
    [InlineData("100 / 100", true, 100, 100)]
    [InlineData("/ 10", false, 0, 0)]
    [InlineData("ten / 10", false, 0, 10)]
    [InlineData("", false, 0, 0)]
    public void TheCount_IsReadAsAmountAndTotal(string text, bool read, int amount, int total)
    {
        Assert.Equal(read, BotQuest.TryReadCount(text, out int a, out int t));
        // On a failed read the numbers go unchecked, so the 10 in the "ten / 10" row is not
        // asserted.
        if (!read) return;
        Assert.Equal(amount, a);
        Assert.Equal(total, t);
    }
}
