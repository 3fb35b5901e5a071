using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>One hit on a damageable object: who hits, how hard, and whether it is a critical hit.</summary>
public readonly record struct DamageMessage(Component? damager, BigFloat amount, bool isCritical);
