using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Settings for a widget and everything below it: <see cref="Alpha"/> multiplies the opacity of every
/// image and text, <see cref="Interactable"/> false turns the buttons, sliders and toggles below off, and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one (a popup that stays bright and clickable over a dimmed panel).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on and above an object let its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>The combined alpha of the groups on and above an object.</summary>
    public static float AlphaOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        float alpha = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return alpha;
    }
}
