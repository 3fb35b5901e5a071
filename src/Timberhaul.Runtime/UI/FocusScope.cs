using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Marks a modal window: while one is shown the keyboard and gamepad focus stays on its buttons (the newest
/// scope shown on the topmost canvas wins), so the focus never wanders to the HUD behind a popup.
/// </summary>
public sealed class FocusScope : Component
{
    protected override void OnEnable() => Engine.Registry<FocusScope>().Add(this);

    protected override void OnDisable() => Engine.Registry<FocusScope>().Remove(this);
}
