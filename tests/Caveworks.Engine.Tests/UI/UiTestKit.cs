/*
 * Wraps the headless host so that UI tests can act like a player: build a canvas, add buttons,
 * then press, drag and release. Each pointer helper changes the fake input and steps the host
 * once, so the UI sees every action in a frame of its own. The test that creates a kit must
 * dispose it, which disposes the host.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

/// <summary>A headless host with one 1280 × 720 canvas (scale 1, so canvas units are pixels) and pointer helpers.</summary>
public sealed class UiTestKit : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public FakeInput Input => Host.Input;
    public Canvas Canvas { get; }

    public UiTestKit(int sortOrder = 0)
    {
        // Set before the canvas is created, so that it already applies while the tree is being
        // built.
        World.ThrowOnHookException = true;
        Canvas = UiFactory.CreateCanvas(World, "Canvas", sortOrder);
        Host.Step();
    }

    public Button AddButton(Transform parent, string name, Vector2 centre, Vector2 size, List<string>? clicks = null)
    {
        var button = UiFactory.CreateButton(parent, name, null, Color.Gray);
        var rect = button.GetComponent<Image>()!.RectTransform;
        rect.SetAnchor(Vector2.Zero, centre, size);
        rect.Pivot = new Vector2(0.5f, 0.5f);   // centred on the point; the anchored position is kept
        if (clicks != null) button.Click += () => clicks.Add(name);
        return button;
    }

    public void Press(Vector2 at) { Input.PointerDown(at); Host.Step(); }
    public void Drag(Vector2 to) { Input.MovePointer(to); Host.Step(); }
    public void Release() { Input.PointerUp(); Host.Step(); }
    /// <summary>
    /// The move and the release fall in the same frame, unlike Drag followed by Release, which
    /// takes two.
    /// </summary>
    public void Release(Vector2 at) { Input.MovePointer(at); Input.PointerUp(); Host.Step(); }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
