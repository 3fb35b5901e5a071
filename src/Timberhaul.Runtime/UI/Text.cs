using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// A text in the game's font inside its rect transform. Set <see cref="Value"/> only when the text
/// changes: hosts cache the measured layout per value, so unchanged texts cost nothing per frame.
/// </summary>
public sealed class Text : Component
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(_value, value) && _value != value)
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>Bumped whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A dark outline so numbers read on any background; alpha 0 for none.</summary>
    public Color OutlineColor { get; set; } = new(40, 30, 20, 200);

    public bool Bold { get; set; } = true;

    /// <summary>Shrinks the text (never grows it) so its widest line fits the rectangle's width.</summary>
    public bool AutoShrink { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width (descriptions in popups).</summary>
    public bool Wrap { get; set; }
}
