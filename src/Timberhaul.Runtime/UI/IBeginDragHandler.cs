namespace Timberhaul.Runtime.UI;

/// <summary>A press on this widget moved far enough to become a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
