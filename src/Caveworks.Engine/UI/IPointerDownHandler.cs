namespace Caveworks.Engine;

/// <summary>Told when the primary pointer button goes down over this object (or a child that passes the press up).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
