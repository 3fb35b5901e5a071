using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Marks a modal window: while one is shown the keyboard and gamepad focus stays on its buttons (the newest
/// scope shown on the topmost canvas wins), so the focus never wanders to the HUD behind a popup.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>
    /// While shown, the game's own controls wait for the window to be answered. Off for a window that leaves
    /// play to its owner (one that closes when the player moves away, say).
    /// </summary>
    public bool holdsPlay = true;

    /// <summary>A scope that holds play is shown.</summary>
    public static bool AnyHoldsPlay(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scopes = engine.ExistingRegistry<FocusScope>();
        if (scopes == null)
        {
            return false;
        }

        for (int i = 0; i < scopes.Count; i++)
        {
            if (scopes[i].holdsPlay)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable() => Engine.Registry<FocusScope>().Add(this);

    protected override void OnDisable() => Engine.Registry<FocusScope>().Remove(this);
}
