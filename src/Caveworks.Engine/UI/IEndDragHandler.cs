namespace Caveworks.Engine;

/// <summary>Told when the button of a drag that began on this object comes up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
