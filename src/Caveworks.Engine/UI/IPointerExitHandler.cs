namespace Caveworks.Engine;

/// <summary>Told when the pointer leaves this object (or it stops being hit).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
