using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Skin;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// At the skin building a player with a fragment of a new truck opens its card, unlocks it and equips it by
/// pointer presses; the truck changes its body at once.
/// </summary>
public sealed class SkinPanelTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 4);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_truck_card_is_unlocked_and_equipped_and_the_truck_changes()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        ItemManager.Instance.ChangeItemAmount(ItemType.TruckCard_01, 1);
        var bodyBefore = _world.Player.currTruckBody;

        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.False(panel.IsExitEnabled, "exit is allowed at once");

        Press(panel.cardButtons.Single(c => c.Card == ItemType.TruckCard_01).Button);
        Assert.Equal(ItemType.TruckCard_01, panel.SelectedCard);
        Assert.Equal("NOT OWNED", panel.levelText!.Value);
        Press(panel.unlockBtn!);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.TruckCard_01));
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.TruckCard_01));
        Assert.True(panel.equipBtn!.GameObject.ActiveSelf);

        UpgradeType? equipped = null;
        Action<UpgradeType> listener = t => equipped = t;
        EventDispatcher.instance.AddListener(EventName.EQUIP_CHANGED, listener);
        Press(panel.equipBtn);
        EventDispatcher.instance.RemoveListener(EventName.EQUIP_CHANGED, listener);
        Assert.Equal(UpgradeType.Truck, equipped);
        Assert.Equal((int)ItemType.TruckCard_01, PlayerPrefsManager.CurrentTruck);
        Assert.Equal(1, SkinManager.Instance.GetCurrSeqId(UpgradeType.Truck));
        Assert.NotSame(bodyBefore, _world.Player.currTruckBody);
        Assert.True(panel.equipMark!.ActiveSelf);

        game.Step(1f);
        Assert.True(panel.IsExitEnabled);
        _hands.Keys.Hold(KeyCode.Escape);
        game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Skin));
    }

    [Fact]
    public void Unlocking_without_a_fragment_says_so_and_changes_nothing()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Press(panel.cardButtons.Single(c => c.Card == ItemType.TruckCard_20).Button);
        Press(panel.unlockBtn!);
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel((int)ItemType.TruckCard_20));
        Assert.StartsWith("No fragment", panel.messageText!.Value);
    }

    private void Press(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        _hands.Keys.Pointer = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Pointer = null;
        _world.Game.Step(GameHarness.FrameTime);
    }
}
