/*
 * Covers the path of a one-shot sound: a name and a world position go into SoundManager, a pooled
 * source is placed around the camera, and the source returns to its pool when its time is up. Each
 * test builds a ServiceWorld and judges the outcome by the recorded plays and the pool's count.
 * The last test covers how the single manager comes to be and survives a scene load.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.services;

public class SoundManagerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 0f, 0f)]
    [InlineData(-3f, 1f, 7f)]
    public void PlayOneShot_PlaysTheNamedClip_AtItsOffsetFromThePlayer_AroundTheCamera(float dx, float dy, float dz)
    {
        using var w = new ServiceWorld();
        var offset = new Vector3(dx, dy, dz);

        SoundManager.Instance.PlayOneShot(ServiceWorld.PlayerAt + offset, SoundLibrary.NemGiao, 1f);

        var played = Assert.Single(w.Recorder.Played);
        Assert.Equal(SoundLibrary.NemGiao, played.ClipName);
        var source = Assert.Single(w.SpawnedSources());
        Assert.Equal(SoundManager.SourceName, source.Name);
        // The player's position is swapped for the camera's and the offset kept: with (4, 0, 0)
        // the sound is made at (14, 0, 5) and its source stands at (14, 12, -6).
        Assert.True(Vector3.Distance(ServiceWorld.CameraAt + offset, source.Transform.Position) < 1e-4f);
        // Heard from the side it was made on, relative to the player.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(MathF.Round(played.Pan, 3)));
    }

    [Fact]
    public void PlayOneShot_WithSoundOff_SpawnsAndPlaysNothing()
    {
        using var w = new ServiceWorld(soundOn: false);

        SoundManager.Instance.PlayOneShot(ServiceWorld.PlayerAt, SoundLibrary.ChatGo1, 0.8f);
        w.Host.Step();

        Assert.Empty(w.Recorder.Played);
        Assert.Equal(0, w.OneShotPool.SpawnedCount);
    }

    [Fact]
    public void OneShotSource_GoesBackToItsPool_OneRealSecondAfterItStarts_EvenWithTheGameFrozen()
    {
        using var w = new ServiceWorld();
        w.World.Time.TimeScale = 0f;

        SoundManager.Instance.PlayOneShot(ServiceWorld.PlayerAt, SoundLibrary.TiengKhungLongChet, 1f);
        // The source's second ends between the 58th and the 61st step, which leaves a margin for
        // rounding on both sides.
        w.Host.Step(58);
        Assert.Equal(1, w.OneShotPool.SpawnedCount);
        w.Host.Step(3);

        Assert.Equal(0, w.OneShotPool.SpawnedCount);
        Assert.Empty(w.SpawnedSources());
        Assert.Equal(0, w.Recorder.VoiceCount);
    }

    [Fact]
    public void PlayOneShot_OfAnUnknownName_FailsWithItsMessage_AndLeavesNoSourceOut()
    {
        using var w = new ServiceWorld();

        var e = Assert.Throws<KeyNotFoundException>(() => SoundManager.Instance.PlayOneShot(ServiceWorld.PlayerAt, "Moo", 1f));

        Assert.Equal("Sound : Moo  not found", e.Message);
        Assert.Equal(0, w.OneShotPool.SpawnedCount);
        Assert.Empty(w.Recorder.Played);
    }

    [Fact]
    public void Instance_WithNoneLoaded_MakesAPersistentManager_AndASecondCopyRemovesItself()
    {
        using var w = new ServiceWorld();
        w.World.Scenes.Register("Gameplay", _ => w.World.CreateObject("Copy").AddComponent<SoundManager>());

        // Asked for before the scene loads, so the scene's copy is the second manager and the one
        // that must go.
        var first = SoundManager.Instance;
        w.World.Scenes.LoadScene("Gameplay");
        w.Host.Step();

        Assert.Equal(SoundManager.CloneName, first.Name);
        Assert.True(first.Exists);
        Assert.Same(first, SoundManager.Instance);
        // Inactive objects are counted too, so a copy that was merely switched off would fail
        // here.
        Assert.Single(w.World.FindObjectsOfType<SoundManager>(includeInactive: true));
    }
}
