using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Keeps a window that runs the height of its layer (the shop) clear of the ad banner, which is drawn above
/// every window along the bottom: the window ends above the strip, and reaches the bottom again once the
/// banner is gone.
/// </summary>
public sealed class AboveBanner : Component
{
    /// <summary>Room the window keeps above and below it, in its layer's units.</summary>
    public float margin = 20f;

    private RectTransform? _rect;
    private FitToCanvas? _fit;
    private float _inset = float.NaN;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        _rect ??= GetComponent<RectTransform>();
        _fit ??= GetComponentInParent<FitToCanvas>();
        if (_rect == null)
        {
            return;
        }

        // The banner's height is in canvas units; the layer may be shrunk to fit the window.
        float inset = FitToCanvas.ReservedBottom / (_fit?.Scale ?? 1f);
        if (inset == _inset)
        {
            return;
        }

        _inset = inset;
        _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, -(2f * margin) - inset);
        _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, -inset / 2f);
    }
}
