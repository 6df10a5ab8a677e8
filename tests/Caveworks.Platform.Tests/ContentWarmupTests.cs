/*
 * Exercises ContentWarmup.BuildLevel on level 3 and judges it by the boolean it returns and by
 * what its optional callback sees of the built world. The threaded tests write their findings into
 * captured locals and read them only after Join, so they need no lock.
 */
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

    [Fact]
    public void HandsTheBuiltLevelToBeDrawnAhead_OnItsOwnThread_BeforeThrowingItAway()
    {
        // Managed thread ids are positive, so a callback that never ran leaves rehearser at -1 and
        // the id comparison fails.
        int renderers = 0, builder = -1, rehearser = -1;
        bool hadCamera = false, built = false;
        var thread = new Thread(() =>
        {
            builder = Environment.CurrentManagedThreadId;
            built = ContentWarmup.BuildLevel(3, w =>
            {
                // The callback only records. An exception thrown in it just makes BuildLevel
                // return false, as the last test shows, so an assertion here would lose its
                // message.
                rehearser = Environment.CurrentManagedThreadId;
                hadCamera = w.Rendering.MainCamera != null;
                foreach (var _ in w.Rendering.Renderers) renderers++;
            });
        });
        thread.Start();
        thread.Join();
        Assert.True(built);
        Assert.Equal(builder, rehearser);
        Assert.True(hadCamera, "the level was handed over without its camera");
        Assert.True(renderers > 50, $"only {renderers} renderers: the level was not built yet");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithABotToCome_ABotPlaysTheUnseenLevelToo_AndOnlyThen(bool withBot)
    {
        bool built = false, botPlaying = false;
        var thread = new Thread(() => built = ContentWarmup.BuildLevel(3, w =>
            botPlaying = w.FindFirstObjectOfType<AutoplayBot>() is { IsActiveAndEnabled: true } && Player.Instance != null, withBot));
        thread.Start();
        thread.Join();
        Assert.True(built);
        Assert.Equal(withBot, botPlaying);
    }

    [Fact]
    public void AFailingDrawAhead_OnlyCostsTheHeadStart()
    {
        Assert.False(ContentWarmup.BuildLevel(3, _ => throw new InvalidOperationException("no window")));
    }
}
