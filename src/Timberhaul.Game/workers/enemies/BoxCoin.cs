/*
 * Runs one coin as a small state machine driven by Update. Appear starts it in Popping; it then
 * lies until TruckNear sends it to Flying or its lifetime sends it to Shrinking, and both paths
 * end in Finish. One timer serves the phases and restarts when flying or shrinking begins. The
 * value is credited only at the end of a completed flight, so a coin that shrinks away pays
 * nothing. CoinBox calls Appear and watches IsDone to learn when it can be put away.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>
/// One coin of a broken coin box: it pops up where the box's layout puts it, spins on the ground, and when
/// the truck comes near it arcs onto the truck and its coins are credited (the HUD flies one to the counter).
/// Left alone it shrinks away after its lifetime. Built with its box and switched on and off, never made in play.
/// </summary>
public sealed class BoxCoin : Component
{
    private const float PopSeconds = 0.3f;
    private const float FlySeconds = 0.4f;
    private const float FlyArc = 1.6f;
    private const float ShrinkSeconds = 0.4f;
    /// <summary>
    /// Lower limit of the pickup reach: a truck with a PickupRange of 1 still collects from 2.5
    /// away, while one with 4 collects from 4.
    /// </summary>
    private const float LeastCollectRadius = 2.5f;

    private static readonly AnimationCurve Pop = AnimationCurve.EaseOutBack(0f, 0f, 1f, 1f);

    private BigFloat _value;
    private float _lifetime;
    /// <summary>
    /// Seconds since Appear while popping and lying, then seconds since the flight or the shrinking
    /// began.
    /// </summary>
    private float _timer;
    private Vector3 _flyFrom;
    private Phase _phase;

    /// <summary>Lying on the ground, to be collected.</summary>
    public bool IsLying => _phase is Phase.Popping or Phase.Lying;

    /// <summary>Collected or gone.</summary>
    public bool IsDone => _phase == Phase.Done;

    /// <summary>Shows the coin at <paramref name="position"/> (world) carrying <paramref name="value"/> coins.</summary>
    public void Appear(Vector3 position, BigFloat value, float lifetime)
    {
        _value = value;
        _lifetime = lifetime;
        _timer = 0f;
        _phase = Phase.Popping;
        Transform.Position = position;
        // Starts at zero scale before the object is switched on, so the coin does not show at full
        // size before the pop's first step.
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        _timer += dt;
        switch (_phase)
        {
            case Phase.Popping:
                Transform.LocalScale = new Vector3(Math.Max(0f, Pop.Evaluate(Math.Min(_timer / PopSeconds, 1f))));
                Spin(dt);
                if (_timer >= PopSeconds)
                {
                    // The timer runs on here, so the lifetime includes the pop: with a lifetime of
                    // 120 the coin lies for about 119.7 seconds.
                    _phase = Phase.Lying;
                }

                break;
            case Phase.Lying:
                Spin(dt);
                // The truck is tested before the lifetime, so a coin in reach on its last frame is
                // still collected.
                if (TruckNear(out _))
                {
                    _phase = Phase.Flying;
                    _timer = 0f;
                    _flyFrom = Transform.Position;
                }
                else if (_timer >= _lifetime)
                {
                    _phase = Phase.Shrinking;
                    _timer = 0f;
                }

                break;
            case Phase.Flying:
                Fly();
                break;
            case Phase.Shrinking:
                Transform.LocalScale = new Vector3(Math.Max(0f, 1f - (_timer / ShrinkSeconds)));
                if (_timer >= ShrinkSeconds)
                {
                    Finish();
                }

                break;
        }
    }

    /// <summary>
    /// Gives the truck's position and pickup reach; false when there is no level or no living
    /// player, and then the position is only a default.
    /// </summary>
    private static bool TruckAt(out Vector3 position, out float reach)
    {
        position = default;
        reach = LeastCollectRadius;
        if (!LevelManager.TryGetInstance(out var level) || level.player == null || !IsAlive(level.player))
        {
            return false;
        }

        position = level.player.Transform.Position;
        reach = MathF.Max(LeastCollectRadius, ((World.Trees.IDropCollector)level.player).PickupRange);
        return true;
    }

    private bool TruckNear(out Vector3 truck)
    {
        if (!TruckAt(out truck, out float reach))
        {
            return false;
        }

        // Height is ignored and squares are compared, which saves a root: with a reach of 2.5,
        // offsets of 1.5 and 1.5 give 4.5, below 6.25, so the coin is taken.
        var d = truck - Transform.Position;
        return (d.X * d.X) + (d.Z * d.Z) < reach * reach;
    }

    private void Spin(float dt) => Transform.LocalRotation *= MathUtil.Euler(0f, 180f * dt, 0f);

    private void Fly()
    {
        // If the truck is gone in mid-flight the coin ends here, before the credit below.
        if (!TruckAt(out var truck, out _))
        {
            Finish();
            return;
        }

        float t = Math.Clamp(_timer / FlySeconds, 0f, 1f);
        // The target is read anew each frame, so the coin follows a moving truck and ends 1.2
        // above its position.
        var target = truck + new Vector3(0f, 1.2f, 0f);
        var point = Vector3.Lerp(_flyFrom, target, t);
        // A parabola that is zero at both ends and peaks at FlyArc halfway: at t = 0.5 it adds 4 *
        // 1.6 * 0.25 = 1.6.
        point.Y += 4f * FlyArc * t * (1f - t);
        Transform.Position = point;
        Transform.LocalScale = new Vector3(1f - (0.5f * t));
        if (t < 1f)
        {
            return;
        }

        PlayerPrefsManager.ChangeCoinValueBy(_value);
        if (AudioManager.TryGetInstance(out var audio) && audio.IsConfigured(AudioType.SettleCoin))
        {
            audio.Play(AudioType.SettleCoin);
        }

        Finish();
    }

    private void Finish()
    {
        _phase = Phase.Done;
        GameObject.SetActive(false);
    }

    private enum Phase
    {
        /// <summary>
        /// The default value, so a coin that has not appeared yet is neither lying nor done.
        /// </summary>
        Hidden,
        Popping,
        Lying,
        Flying,
        Shrinking,
        Done,
    }
}
