using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.UI;

/// <summary>
/// The panel manager. Stand-in: it keeps what the level manager tells it (level progress, stars, the
/// full-screen button) so the level can start and tests can read it; panels and the HUD come later.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    /// <summary>Level progress last shown (1 = full bar).</summary>
    public float levelProgress;

    /// <summary>Stars shown at the level start.</summary>
    public int levelStarNum;

    /// <summary>True once <see cref="Init"/> ran for this level.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen blocking button is shown (while the game is paused with it).</summary>
    public bool IsFullScreenBtnShown { get; private set; }

    /// <summary>Called by the level manager before the first frame.</summary>
    public void Init()
    {
        IsInitialized = true;
        Log.Warning("[UIManager] Init");
    }

    /// <summary>Once before the first frame: the bar's fill and the stars already earned.</summary>
    public void InitLevelProgress(float progress, int starNum)
    {
        levelProgress = progress;
        levelStarNum = starNum;
    }

    /// <summary>After each felled tree.</summary>
    public void UpdateLevelProgress(float progress) => levelProgress = progress;

    /// <summary>Shows or hides the full-screen button that resumes a paused game.</summary>
    public void SetFullScreenBtnActive(bool active) => IsFullScreenBtnShown = active;
}
