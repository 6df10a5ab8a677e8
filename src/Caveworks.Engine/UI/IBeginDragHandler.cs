namespace Caveworks.Engine;

/// <summary>Told once when a press on this object has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
