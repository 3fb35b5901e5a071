namespace Timberhaul.Runtime.UI;

/// <summary>The pointer was pressed and released on this widget without a drag taking over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
