/*
 * Carries one buff's type, percentage, texts and icon from the table row BuffManager reads to
 * selection and application.
 */
using Timberhaul.Game.Player.Props;

namespace Timberhaul.Game.Economy.Buffs;

/// <summary>A level buff at run time.</summary>
public sealed class BuffData
{
    public int id;
    public BuffType type = BuffType.AttackDamage;
    public float addPercent = 20f;
    public string name = "NAME";
    public string desc = "DESC";
    public string? icon;
}
