namespace Timberhaul.Runtime.UI;

/// <summary>The drag of this widget ended (pointer released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
