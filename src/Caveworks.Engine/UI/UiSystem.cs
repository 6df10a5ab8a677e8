using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Lays out every canvas and routes the pointer, once per frame in <see cref="FramePhase.UI"/> (after
/// LateUpdate and the camera, before render): layout, then pointer events to the topmost hit graphic's
/// handlers, then layout again if a handler ran, so the painter sees what the handlers did. Keyboard and
/// gamepad steering of on-screen joysticks is read in <see cref="FramePhase.Input"/>, so Update sees it
/// in the same frame. Draw order is canvas sort order, then hierarchy order (later on top); pointer
/// hits go the other way. Everything here runs on the main thread and allocates nothing per frame.
/// </summary>
public sealed class UiSystem
{
    private enum EventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> drawList = new();
    private readonly List<Joystick> joysticks = new();
    private readonly List<Joystick> joystickScratch = new();
    private readonly PointerEventData eventData = new();
    private bool orderDirty;

    private bool pressed, dragging;
    private GameObject? downGo, upGo, clickGo, dragGo, hoverGo;
    private int eventsSent;

    internal UiSystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Input, new InputStep(this));
        world.AddSystem(FramePhase.UI, new FrameStep(this));
    }

    /// <summary>Every graphic to draw this frame, bottom first, as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return canvases; }
    }

    /// <summary>Screen size (pixels) the last layout used.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 3f;

    /// <summary>True when the pointer was over a raycast target at the last UI step; world clicks should ignore it then.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object holding the current press (down, click or drag handler), or null.</summary>
    public GameObject? PressTarget => pressed ? downGo ?? clickGo ?? dragGo ?? upGo : null;

    /// <summary>Topmost graphic under a screen point (pixels, +Y up) that takes raycasts, by the last layout.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !g.blocksRaycasts || !g.IsActiveAndEnabled) continue;
            if (g.HitTest(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>
    /// Recomputes every canvas's layout and the draw list now. The frame does this itself; call it after
    /// building UI when rectangles are needed before the next frame.
    /// </summary>
    public void Layout()
    {
        var screen = world.Input.ScreenSize;
        if (screen.X > 0 && screen.Y > 0) ScreenSize = screen;
        drawList.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Transform is not RectTransform || IsNested(canvas)) continue;
            canvas.LayoutRoot(ScreenSize);
            var rt = (RectTransform)canvas.Transform;
            Visit(rt, 1f, true, true, rt.ParentSizeNow, rt.Parent?.LossyScale ?? default, rt.Parent != null);
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.Transform.Parent; p != null; p = p.Parent)
        {
            var comps = p.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // The parent's size and world scale come down the walk, each worked out once per object.
    private void Visit(Transform t, float alpha, bool interactable, bool blocks, Vector2 parentSize, Vector3 parentScale, bool hasParent)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = t as RectTransform;
        rt?.UpdateLayout(parentSize);
        var size = rt?.SizeIn(parentSize) ?? Vector2.Zero;
        var lossy = hasParent ? parentScale * t.LocalScale : t.LocalScale;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups)
            {
                alpha = g.Alpha;
                interactable = g.Interactable;
                blocks = g.BlocksRaycasts;
            }
            else
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        if (rt != null)
        {
            rt.groupAlpha = alpha;
            rt.groupInteractable = interactable;
            rt.groupBlocksRaycasts = blocks;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Button button)
            {
                if (button.IsActiveAndEnabled) button.RefreshTint(interactable);
            }
            else if (c is Graphic graphic && rt != null && graphic.IsActiveAndEnabled)
            {
                graphic.drawRect = rt.ScreenRectOfSize(size);
                graphic.drawAlpha = alpha;
                graphic.blocksRaycasts = blocks;
                float scale = MathF.Abs(lossy.Y);
                if (graphic is Text text) text.pixelScale = scale;
                else if (graphic is Image image) image.pixelScale = scale;
                drawList.Add(graphic);
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], alpha, interactable, blocks, size, lossy, true);
    }

    // ---- pointer ----

    private void ProcessPointer()
    {
        var input = world.Input;
        var pos = input.PointerPosition;
        var hitGraphic = Raycast(pos);
        var hit = hitGraphic?.GameObject;
        IsPointerOverUi = hitGraphic != null;
        eventData.Position = pos;
        eventData.Delta = input.PointerDelta;
        eventData.Button = 0;
        eventData.Hit = hit;
        eventData.IsDragging = dragging;

        var hover = FindHandler(hit, EventKind.Enter);
        if (hover != hoverGo)
        {
            if (hoverGo != null && hoverGo.Exists) Send(hoverGo, EventKind.Exit);
            hoverGo = hover;
            if (hover != null) Send(hover, EventKind.Enter);
        }

        if (!pressed && input.GetPointerDown(0))
        {
            pressed = true;
            dragging = false;
            eventData.PressPosition = pos;
            downGo = FindHandler(hit, EventKind.Down);
            upGo = FindHandler(hit, EventKind.Up);
            clickGo = FindHandler(hit, EventKind.Click);
            dragGo = FindHandler(hit, EventKind.Drag);
            eventData.PressTarget = PressTarget;
            if (downGo != null) Send(downGo, EventKind.Down);
        }

        if (pressed && input.GetPointer(0))
        {
            if (dragGo != null && !dragging && Vector2.Distance(pos, eventData.PressPosition) >= DragThreshold && Alive(dragGo))
            {
                dragging = true;
                eventData.IsDragging = true;
                Send(dragGo, EventKind.BeginDrag);
                Send(dragGo, EventKind.Drag);
            }
            else if (dragging && input.PointerDelta != Vector2.Zero && Alive(dragGo))
            {
                Send(dragGo!, EventKind.Drag);
            }
        }
        else if (pressed)
        {
            if (Alive(upGo)) Send(upGo!, EventKind.Up);
            if (clickGo != null && FindHandler(hit, EventKind.Click) == clickGo) Send(clickGo, EventKind.Click);
            if (dragging && Alive(dragGo)) Send(dragGo!, EventKind.EndDrag);
            pressed = dragging = false;
            downGo = upGo = clickGo = dragGo = null;
            eventData.PressTarget = null;
            eventData.IsDragging = false;
        }
    }

    private static bool Alive(GameObject? go) => go != null && go.Exists && go.ActiveInHierarchy;

    /// <summary>Nearest object from <paramref name="start"/> up with an enabled handler of the kind; null when that object is not interactable.</summary>
    private static GameObject? FindHandler(GameObject? start, EventKind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!Handles(c, kind) || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                return t is RectTransform rt && !rt.groupInteractable ? null : t.GameObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.Enter or EventKind.Exit => c is IPointerEnterHandler or IPointerExitHandler,
        _ => c is IDragHandler or IBeginDragHandler or IEndDragHandler,
    };

    private void Send(GameObject go, EventKind kind)
    {
        eventsSent++;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down: (c as IPointerDownHandler)?.OnPointerDown(eventData); break;
                    case EventKind.Up: (c as IPointerUpHandler)?.OnPointerUp(eventData); break;
                    case EventKind.Click: (c as IPointerClickHandler)?.OnPointerClick(eventData); break;
                    case EventKind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(eventData); break;
                    case EventKind.Exit: (c as IPointerExitHandler)?.OnPointerExit(eventData); break;
                    case EventKind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(eventData); break;
                    case EventKind.Drag: (c as IDragHandler)?.OnDrag(eventData); break;
                    case EventKind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(eventData); break;
                }
            }
            catch (Exception e)
            {
                world.ReportUiException(c, KindName(kind), e);
            }
        }
    }

    private static string KindName(EventKind kind) => kind switch
    {
        EventKind.Down => "OnPointerDown",
        EventKind.Up => "OnPointerUp",
        EventKind.Click => "OnPointerClick",
        EventKind.Enter => "OnPointerEnter",
        EventKind.Exit => "OnPointerExit",
        EventKind.BeginDrag => "OnBeginDrag",
        EventKind.Drag => "OnDrag",
        _ => "OnEndDrag",
    };

    // ---- registries ----

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    internal void Register(Joystick joystick)
    {
        if (!joysticks.Contains(joystick)) joysticks.Add(joystick);
    }

    internal void Unregister(Joystick joystick) => joysticks.Remove(joystick);

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Order < b.Order;

    private void StepInput()
    {
        joystickScratch.Clear();
        joystickScratch.AddRange(joysticks);
        var input = world.Input;
        for (int i = 0; i < joystickScratch.Count; i++)
        {
            var j = joystickScratch[i];
            if (j.IsActiveAndEnabled) j.StepKeys(input);
        }
    }

    private void StepFrame()
    {
        Layout();
        eventsSent = 0;
        ProcessPointer();
        if (eventsSent > 0) Layout();
    }

    private sealed class InputStep(UiSystem ui) : IFrameSystem
    {
        public void Step(World world, float dt) => ui.StepInput();
    }

    private sealed class FrameStep(UiSystem ui) : IFrameSystem
    {
        public void Step(World world, float dt) => ui.StepFrame();
    }
}
