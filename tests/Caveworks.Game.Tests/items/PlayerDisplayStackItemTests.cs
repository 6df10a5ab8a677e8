/*
 * Checks the on-screen counter that shows what a stack carries: a number per item type, the
 * current load and the maximum. Build wires a display to a real stack and bare UI elements, then
 * runs one step so that it can start. The tests change the stack or call NotifyFull, step the host
 * and read back texts, visibility and scale, where a pulse shows as a scale of up to 1.2.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.items;

public class PlayerDisplayStackItemTests
{
    /// <summary>
    /// Keeps the display together with the elements it drives, so a test can change the stack and
    /// read the result.
    /// </summary>
    private sealed class Hud
    {
        public PlayerDisplayStackItem Display = null!;
        public RectTransform[] Elements = null!;
        public Text Current = null!, Max = null!;
        public ItemStack Stack = null!;
    }

    /// <summary>
    /// Elements and types are paired by index: Wood, Meat, Oil. There are always three types, so
    /// elements may be at most 3, and a smaller number creates the mismatch that the last test
    /// needs.
    /// </summary>
    private static Hud Build(ItemWorld w, int elements = 3)
    {
        var hud = new Hud { Stack = w.Stack(Vector3.Zero, max: 12) };
        var canvas = UiFactory.CreateCanvas(w.World);
        using (w.World.Batch())
        {
            var types = new[] { ItemType.Wood, ItemType.Meat, ItemType.Oil };
            hud.Elements = new RectTransform[elements];
            for (int i = 0; i < elements; i++)
            {
                hud.Elements[i] = UiFactory.CreateRect(canvas.Transform, "Count " + types[i]);
                // The texts start as "?", so a "0" read later proves that the display has written
                // it.
                UiFactory.CreateText(hud.Elements[i], "Number", "?");
            }
            var holder = UiFactory.CreateRect(canvas.Transform, "Load");
            hud.Current = UiFactory.CreateText(holder, "Current", "?");
            hud.Max = UiFactory.CreateText(holder, "Max", "?");
            hud.Display = w.World.CreateObject("Display").AddComponent<PlayerDisplayStackItem>();
            hud.Display.displayItems = hud.Elements;
            hud.Display.itemTypes = types;
            hud.Display.currentStackText = hud.Current;
            hud.Display.maxStackText = hud.Max;
            hud.Display.itemStack = hud.Stack;
        }
        w.Host.Step();
        return hud;
    }

    /// <summary>
    /// Passing true includes inactive objects, which is needed because the element of a type with
    /// no items is hidden but its number is still checked.
    /// </summary>
    private static string TextOf(RectTransform element) => element.GetComponentInChildren<Text>(true)!.Content;

    [Fact]
    public void Counter_ShowsEachCarriedTypeOnlyWhileThereIsSome_AndPulsesTheOneThatChanged()
    {
        using var w = new ItemWorld(ground: false);
        var hud = Build(w);
        Assert.All(hud.Elements, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.All(hud.Elements, e => Assert.Equal("0", TextOf(e)));
        Assert.Equal("0", hud.Current.Content);
        Assert.Equal("12", hud.Max.Content);

        w.Fill(hud.Stack, ItemType.Oil, ItemType.Oil, ItemType.Wood);
        Assert.Equal(new[] { "1", "0", "2" }, hud.Elements.Select(TextOf));
        Assert.Equal(new[] { true, false, true }, hud.Elements.Select(e => e.GameObject.ActiveSelf));
        Assert.Equal("3", hud.Current.Content);

        // The top item is the only Wood, so its number falls to 0 and its element is hidden again,
        // without a step in between.
        hud.Stack.SpentNoEffect(null, w.Manager.DeSpawn);
        Assert.Equal("0", TextOf(hud.Elements[0]));
        Assert.False(hud.Elements[0].GameObject.ActiveSelf);

        // The second's wait lets earlier pulses end. 0.3 s after the Meat lands only its element,
        // the middle one, is enlarged.
        w.Host.StepSeconds(1);
        w.Fill(hud.Stack, ItemType.Meat);
        w.Host.StepSeconds(0.3);
        Assert.Equal(new[] { 1f, 1.2f, 1f }, hud.Elements.Select(e => MathF.Round(e.LocalScale.X, 2)));
        hud.Stack.SetMax(15);
        Assert.Equal("15", hud.Max.Content);
    }

    /// <summary>
    /// The pulse grows until 0.5 s, is shrinking at 0.75 s and is over by 1.05 s. Had the second
    /// notice restarted it, the scale would still be well above 1 at the last check. Once it is
    /// over, a new notice is accepted.
    /// </summary>
    [Fact]
    public void FullNotice_PulsesTheLoadOnce_IgnoringNoticesWhileItRuns()
    {
        using var w = new ItemWorld(ground: false);
        var hud = Build(w);
        var holder = hud.Current.Transform.Parent!;
        hud.Display.NotifyFull();
        w.Host.StepSeconds(0.5);
        Assert.Equal(1.2f, holder.LocalScale.X, 2);
        hud.Display.NotifyFull();
        w.Host.StepSeconds(0.25);
        Assert.True(holder.LocalScale.X is > 1.01f and < 1.2f);
        w.Host.StepSeconds(0.3);
        Assert.Equal(1f, holder.LocalScale.X, 3);
        Assert.False(hud.Display.IsNotifying);
        hud.Display.NotifyFull();
        Assert.True(hud.Display.IsNotifying);
    }

    /// <summary>
    /// Two elements against three types must stop the display with an exception, since the index
    /// pairing would leave a type without an element.
    /// </summary>
    [Fact]
    public void DifferentNumbersOfTypesAndElements_FailAtStart()
    {
        using var w = new ItemWorld(ground: false);
        var e = Assert.Throws<InvalidOperationException>(() => Build(w, elements: 2));
        Assert.Equal("Need Same itemTypes Length and displayItems Length", e.Message);
    }
}
