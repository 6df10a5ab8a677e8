using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

/// <summary>A headless world with a profile in a memory store, for building the gameplay screen.</summary>
internal sealed class HudWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryKeyValueStore Store = new();
    public readonly MemoryLogSink Log = new();

    public World World => Host.World;
    public UserData Saved => UserData.FromJson(Store.GetString(Profile.SaveKey, ""));

    public HudWorld(UserData? saved = null)
    {
        Host = new HeadlessHost(log: new Log(Log));
        World.ThrowOnHookException = true;
        if (saved != null) Store.SetString(Profile.SaveKey, saved.ToJson());
        World.Store = Store;
        World.Scenes.SimulatedLoadSeconds = 0f;
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, a frame each.</summary>
    public void Tap(Button button)
    {
        World.UI.Layout();
        var at = ((RectTransform)button.Transform).ScreenCenter;
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>A camera tagged main at <paramref name="position"/>, looking along +Z.</summary>
    public Camera AddCamera(System.Numerics.Vector3 position)
    {
        var go = World.CreateObject("Main Camera");
        go.Tag = RenderRegistry.MainCameraTag;
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
