/*
 * Checks which element a pointer press reaches and which events it then receives. Clicks are
 * collected in a list by button name, while PointerRecorder, attached to an image, logs the
 * handler calls in the order they arrive. The kit feeds the pointer one frame at a time, so both
 * lists reflect the real sequence of press, moves and release. Together the tests cover stacking
 * order, canvas groups, the drag threshold and bubbling from child to parent.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

/// <summary>
/// Appends one entry per callback, so comparing Calls checks order and repetition as well as
/// presence. Drag entries carry the X position to tell one move from the next.
/// </summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Calls = new();
    public void OnPointerDown(PointerEventData e) => Calls.Add("Down");
    public void OnPointerUp(PointerEventData e) => Calls.Add("Up");
    public void OnPointerClick(PointerEventData e) => Calls.Add("Click");
    public void OnBeginDrag(PointerEventData e) => Calls.Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Calls.Add($"Drag {e.Position.X}");
    public void OnEndDrag(PointerEventData e) => Calls.Add("EndDrag");
}

public class PointerEventTests
{
    private static readonly Vector2 Spot = new(400, 300);

    public enum Cover { None, LaterSibling, InactiveLaterSibling, NonInteractablePanel, PassThroughPanel, HigherCanvasMadeFirst }

    [Theory]
    [InlineData(Cover.None, "under")]
    [InlineData(Cover.LaterSibling, "over")]
    [InlineData(Cover.InactiveLaterSibling, "under")]
    [InlineData(Cover.NonInteractablePanel, "")]        // the panel takes the hit; nothing inside it reacts, nothing below is reached
    [InlineData(Cover.PassThroughPanel, "under")]       // blocksRaycasts off: the pointer goes through
    [InlineData(Cover.HigherCanvasMadeFirst, "top canvas")]
    public void Click_GoesToTheTopmostInteractableElement(Cover cover, string expected)
    {
        using var kit = new UiTestKit();
        var clicks = new List<string>();
        var underParent = kit.Canvas.Transform;
        if (cover == Cover.HigherCanvasMadeFirst)
        {
            // The button on top is made first and "under" goes on a canvas created later with
            // order 0, so creation order alone would give the wrong winner.
            kit.Canvas.SortOrder = 5;
            kit.AddButton(kit.Canvas.Transform, "top canvas", Spot, new(100, 100), clicks);
            underParent = UiFactory.CreateCanvas(kit.World, "made later", sortOrder: 0).Transform;
        }
        kit.AddButton(underParent, "under", Spot, new(100, 100), clicks);
        switch (cover)
        {
            case Cover.LaterSibling:
                kit.AddButton(kit.Canvas.Transform, "over", Spot, new(100, 100), clicks);
                break;
            case Cover.InactiveLaterSibling:
                kit.AddButton(kit.Canvas.Transform, "over", Spot, new(100, 100), clicks).GameObject.SetActive(false);
                break;
            case Cover.NonInteractablePanel:
            case Cover.PassThroughPanel:
            {
                var panel = UiFactory.CreateImage(kit.Canvas.Transform, "panel", new Color(0, 0, 0, 0.5f));
                // Covers the whole canvas, so the panel also lies over "under", which was added
                // before it.
                panel.RectTransform.Stretch();
                var group = panel.GameObject.AddComponent<CanvasGroup>();
                if (cover == Cover.NonInteractablePanel) group.Interactable = false;
                else group.BlocksRaycasts = false;
                // Sits at the tapped spot in both panel cases, so the expected lists also show
                // that a button inside the group does not react.
                kit.AddButton(panel.Transform, "inside panel", Spot, new(60, 60), clicks);
                break;
            }
        }
        kit.Host.Step();

        kit.Tap(Spot);

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void Press_MoveAndRelease_SendsDownDragAndUpEventsInOrder()
    {
        using var kit = new UiTestKit();
        var image = UiFactory.CreateImage(kit.Canvas.Transform, "pad", Color.White);
        image.RectTransform.SetAnchor(Vector2.Zero, new(300, 300), new(200, 200));
        var rec = image.GameObject.AddComponent<PointerRecorder>();
        kit.Host.Step();

        kit.Press(new(350, 350));
        kit.Drag(new(351, 350));      // under the drag threshold: nothing yet
        // Now 20 pixels from the press, so this one move brings both BeginDrag and the first Drag.
        kit.Drag(new(370, 350));
        kit.Drag(new(390, 350));
        kit.Drag(new(390, 350));      // no movement: no drag event
        // The release is still over the pad, which spans 300 to 500 on both axes, so Click comes
        // even after a drag, and before EndDrag.
        kit.Release();

        Assert.Equal(new[] { "Down", "BeginDrag", "Drag 370", "Drag 390", "Up", "Click", "EndDrag" }, rec.Calls);
    }

    [Fact]
    public void Events_BubbleFromAChildGraphic_ButNotPastANonInteractableGroup()
    {
        using var kit = new UiTestKit();
        var parent = UiFactory.CreateImage(kit.Canvas.Transform, "parent", Color.White);
        parent.RectTransform.SetAnchor(Vector2.Zero, new(100, 100), new(200, 200));
        var rec = parent.GameObject.AddComponent<PointerRecorder>();
        var icon = UiFactory.CreateImage(parent.Transform, "icon", Color.Red);    // no handler of its own
        // Fills the parent, so the tap hits the icon first and the parent hears of it through
        // bubbling.
        icon.RectTransform.Stretch();
        kit.Host.Step();

        kit.Tap(new(150, 150));
        Assert.Equal(new[] { "Down", "Up", "Click" }, rec.Calls);

        rec.Calls.Clear();
        parent.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        kit.Tap(new(150, 150));
        Assert.Empty(rec.Calls);
        // The blocked group silences the handlers, but its graphics still count as UI under the
        // pointer.
        Assert.True(kit.World.UI.IsPointerOverUi);
    }
}
