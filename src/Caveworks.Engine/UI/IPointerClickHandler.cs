namespace Caveworks.Engine;

/// <summary>Told when the pointer went down and came up over this same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
