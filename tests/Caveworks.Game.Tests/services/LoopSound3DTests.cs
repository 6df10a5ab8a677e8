/*
 * Checks LoopSound3D, which keeps a looping sound where it would be heard if the listener stood at
 * the player, although hearing is done at the camera. Its position is the sound's own place minus
 * the player's plus the camera's, worked out again as the player moves.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class LoopSound3DTests
{
    private static (LoopSound3D Loop, AudioSource Source) FactoryHum(ServiceWorld w, Vector3 at)
    {
        using (w.World.Batch())
        {
            var factory = w.World.CreateObject("Factory");
            factory.Transform.Position = at;
            var go = w.World.CreateObject("Hum", factory.Transform);
            var source = go.AddComponent<AudioSource>();
            source.Clip = w.World.Resources.Require<AudioClip>("Sounds/" + SoundLibrary.FactoryLoop);
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.PlayOnEnable = true;
            return (go.AddComponent<LoopSound3D>(), source);
        }
    }

    [Fact]
    public void LoopingSound_FollowsThePlayersMoves_AroundTheCamera_AndNoLongerMovesWithItsParent()
    {
        using var w = new ServiceWorld();
        var at = new Vector3(20f, 0f, 5f);
        var (loop, _) = FactoryHum(w, at);
        w.Host.Step();
        Assert.True(Vector3.Distance(at - ServiceWorld.PlayerAt + ServiceWorld.CameraAt, loop.Transform.Position) < 1e-4f);

        // Moving the player 8 along x must shift the sound by -8 along x, since the offset is
        // taken from the player.
        w.Player.Transform.Position = ServiceWorld.PlayerAt + new Vector3(8f, 0f, 0f);
        w.Host.Step();

        // The sound has left its factory; as a child it would also be carried along by the
        // parent's transform.
        Assert.Null(loop.Transform.Parent);
        Assert.True(Vector3.Distance(at - w.Player.Transform.Position + ServiceWorld.CameraAt, loop.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void LoopingSound_IsMutedWhileSoundIsOff_AndUnmutedAtOnceWhenSwitchedOn()
    {
        using var w = new ServiceWorld(soundOn: false);
        var (loop, source) = FactoryHum(w, new Vector3(20f, 0f, 5f));
        w.Host.Step();
        Assert.True(source.Mute);
        // Switched off means muted, not stopped: the loop keeps running, so it can be heard again
        // without a restart.
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.CurrentVolume);

        w.Settings.SoundOn = true;
        // Changing the setting is followed by UpdateSetting, which makes the sound apply it.
        loop.UpdateSetting();
        w.Host.Step();

        Assert.False(source.Mute);
        Assert.True(source.CurrentVolume > 0f);
    }
}
