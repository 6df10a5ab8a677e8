using Caveworks.Game;

namespace Caveworks.Platform.Tests;

public class ContentWarmupTests
{
    [Fact]
    public void BuildsALevelUnseen_OnAThreadOfItsOwn_AsTheWindowGameDoes()
    {
        bool built = false;
        var thread = new Thread(() => built = ContentWarmup.BuildLevel(3));
        thread.Start();
        thread.Join();
        Assert.True(built);
    }
}
