namespace Caveworks.Engine;

/// <summary>Told when the button that went down on this object comes up, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
