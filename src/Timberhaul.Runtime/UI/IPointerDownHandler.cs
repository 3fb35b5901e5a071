namespace Timberhaul.Runtime.UI;

/// <summary>The pointer was pressed on this widget (or a child that does not handle it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
