/*
 * Builds a small live world for the sound and effect tests: a headless host, the registered sound,
 * icon and effect libraries, a tagged player, and a tagged camera that carries the audio listener.
 * The constructor steps one frame, so a test starts with these objects already in a running world.
 * Tests then read back what happened through the recording audio device and the one-shot pool, and
 * dispose the world to end the host.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

/// <summary>A world with the game's sounds and effects, a player and a camera some way behind it.</summary>
internal sealed class ServiceWorld : IDisposable
{
    public static readonly Vector3 PlayerAt = new(10f, 0f, 5f);
    public static readonly Vector3 CameraAt = new(10f, 12f, -6f);

    public readonly HeadlessHost Host;
    public readonly GameObject Player;
    public readonly GameObject CameraObject;

    public World World => Host.World;
    public SilentAudioDevice Recorder => World.Audio.Recorder!;
    public UserData Settings => Profile.Instance.UserData;

    public ServiceWorld(bool soundOn = true, bool vibrateOn = true)
    {
        Host = new HeadlessHost(log: new Log());
        World.ThrowOnHookException = true;
        // Set before Settings is first touched, because the profile reads its record from this
        // store.
        World.Store = new MemoryKeyValueStore();
        Settings.SoundOn = soundOn;
        Settings.VibrateOn = vibrateOn;
        SoundLibrary.Register(World);
        IconLibrary.Register(World);
        EffectLibrary.Register(World);

        Player = World.CreateObject("Player");
        Player.Tag = Tags.PLAYER;
        Player.Transform.Position = PlayerAt;
        CameraObject = World.CreateObject("Main Camera");
        CameraObject.Tag = Tags.MAIN_CAMERA;
        CameraObject.Transform.Position = CameraAt;
        CameraObject.AddComponent<Camera>();
        CameraObject.AddComponent<AudioListener>();
        Host.Step();
    }

    public ObjectPool OneShotPool => World.Pools.GetPool(SoundManager.PoolName);

    /// <summary>
    /// Lists pooled sources now in use; inactive children are skipped, since returned sources wait
    /// under the same root.
    /// </summary>
    public List<GameObject> SpawnedSources()
    {
        var list = new List<GameObject>();
        foreach (var child in OneShotPool.Root.Transform.Children)
            if (child.GameObject.ActiveSelf) list.Add(child.GameObject);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
