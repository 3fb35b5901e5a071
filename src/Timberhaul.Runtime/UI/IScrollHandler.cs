namespace Timberhaul.Runtime.UI;

/// <summary>The mouse wheel turned over this widget; the event's ScrollDelta says how far.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
