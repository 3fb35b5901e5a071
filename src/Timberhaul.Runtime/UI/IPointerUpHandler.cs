namespace Timberhaul.Runtime.UI;

/// <summary>The pointer that was pressed on this widget was released (anywhere), or a drag took the press over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
