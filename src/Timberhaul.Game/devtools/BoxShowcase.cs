using System.Numerics;
using Timberhaul.Game.UI;
using Timberhaul.Game.Workers.Boxes;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Game.World;
using Timberhaul.Runtime;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer looks at the boxes of the first island in the running game, for a screenshot: "gemmine" parks the
/// truck at the gem mine and opens its wheel; "coinbox" parks it by the coin box and breaks the box, so its
/// coins ripple out.
/// </summary>
public sealed class BoxShowcase : IFrameSystem
{
    public const string GemMine = "gemmine";
    public const string CoinBoxName = "coinbox";

    public static readonly string[] Names = { GemMine, CoinBoxName };

    private readonly string _name;
    private bool _parked;
    private bool _done;

    public BoxShowcase(string name)
    {
        _name = Array.IndexOf(Names, name) >= 0 ? name : throw new ArgumentOutOfRangeException(nameof(name), name, "no such showcase");
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_done || engine.Scenes.IsLoading || !LevelManager.TryGetInstance(out var level) || !level.isGameStart || level.player == null || level.mapManager == null)
        {
            return;
        }

        if (_name == GemMine)
        {
            if (level.mapManager.gemGameList.Count == 0 || level.mapManager.gemGameList[0] is not ItemBox mine)
            {
                _done = true;
                return;
            }

            Park(level, mine.Position);
            if (mine.Popup is { } offer && offer.freeButton != null)
            {
                offer.freeButton.Click();
                _done = true;
            }

            return;
        }

        var box = engine.FindObjectOfType<CoinBox>();
        var enemy = box?.GetComponent<EnemyController>();
        if (box == null || enemy == null)
        {
            _done = true;
            return;
        }

        Park(level, box.Transform.Position + new Vector3(3.5f, 0f, -4f));
        enemy.HandleDeath();
        box.OnDeath();
        _done = true;
    }

    private void Park(LevelManager level, Vector3 at)
    {
        if (_parked)
        {
            return;
        }

        _parked = true;
        level.player!.SetPos(new Vector3(at.X, level.player.Transform.Position.Y, at.Z - 2f));
        level.player.Transform.Forward = Vector3.UnitZ;
    }
}
