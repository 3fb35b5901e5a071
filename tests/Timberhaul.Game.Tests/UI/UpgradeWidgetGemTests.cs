/*
 * Presses the buy button of a gem-paid upgrade widget once per data row, then compares the saved
 * level and gems, the Upgraded event and the hint with the state before the press. The saved level
 * and gems are set before Build puts the widget together, and one step runs before anything is
 * read from it.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The gem-paid upgrade widget the factory uses: too few gems say why, enough buy one level, the table's end shows "MAX".</summary>
public sealed class UpgradeWidgetGemTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1000, 0, true)]
    [InlineData(1000, 20, false)]
    public void A_press_buys_one_level_only_when_the_gems_reach_and_the_table_goes_on(int gems, int level, bool bought)
    {
        PlayerPrefsManager.GemValue = gems;
        PlayerPrefsManager.FactoryLevel_1 = level;
        var widget = Build();
        _world.Step(0.1f);
        int upgrades = 0;
        widget.Upgraded += () => upgrades++;
        // Taken before the press, so the gem check uses the price of the level being bought and
        // not that of the level after it.
        int cost = widget.CurrentCost;

        widget.OnUpgradeBtn();

        Assert.Equal(bought ? level + 1 : level, PlayerPrefsManager.FactoryLevel_1);
        Assert.Equal(bought ? gems - cost : gems, PlayerPrefsManager.GemValue);
        Assert.Equal(bought ? 1 : 0, upgrades);
        if (!bought)
        {
            // The row with 1000 gems at level 20 must report the table's end, not a shortage of
            // gems.
            Assert.Equal(level >= 20 ? UpgradeWidget.MaxLevelHint : UpgradeWidgetGem.NotEnoughGemHint, UIManager.Instance.LastHintText);
        }

        Assert.Equal(level >= 20, widget.maxButton!.GameObject.ActiveSelf);
    }

    private UpgradeWidgetGem Build()
    {
        var root = UiWidgets.AddPanel(_world.Hud.panelLayer!.Transform, "GemWidget", Runtime.Rendering.Color.White, 0f);
        // Kept inactive until the type, texts and buttons are assigned, so the widget first
        // becomes active with its fields filled.
        root.GameObject.SetActive(false);
        var widget = root.GameObject.AddComponent<UpgradeWidgetGem>();
        widget.type = UpgradePropType.Factory_1;
        widget.descText = UiWidgets.AddText(root.Transform, "Desc", string.Empty, 20f, Runtime.Rendering.Color.White);
        widget.costText = UiWidgets.AddText(root.Transform, "Cost", string.Empty, 20f, Runtime.Rendering.Color.White);
        widget.upgradeButton = UiWidgets.AddIcon(root.Transform, "Buy", IconNames.ButtonGreen).GameObject.AddComponent<Button>();
        widget.maxButton = UiWidgets.AddIcon(root.Transform, "Max", IconNames.ButtonGrey).GameObject.AddComponent<Button>();
        root.GameObject.SetActive(true);
        return widget;
    }
}
