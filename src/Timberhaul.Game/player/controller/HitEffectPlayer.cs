using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// Shows the saw's hit effect: each hit is remembered with the tree's position and the truck's heading,
/// shown after the effect's delay and put away after its lifetime. Instances are reused, so a long
/// cut through a forest makes no garbage once the first few exist.
/// </summary>
public sealed class HitEffectPlayer
{
    private Pending[] _pending = new Pending[16];
    private int _pendingCount;
    private Live[] _live = new Live[16];
    private int _liveCount;
    private readonly Stack<GameObject> _idle = new();

    /// <summary>Hits waiting for their delay.</summary>
    public int PendingCount => _pendingCount;

    /// <summary>Effects on screen.</summary>
    public int LiveCount => _liveCount;

    /// <summary>Remembers a hit at <paramref name="position"/>; <paramref name="now"/> is game time in seconds.</summary>
    public void Schedule(EffectData effect, Vector3 position, Vector3 facing, float now)
    {
        if (effect.prefab == null)
        {
            return;
        }

        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_pendingCount++] = new Pending(position + effect.position, facing, now + Math.Max(0f, effect.delay));
    }

    /// <summary>Shows the hits whose delay is over and puts away the effects whose lifetime is over.</summary>
    public void Tick(Engine engine, EffectData effect, float now)
    {
        for (int i = _liveCount - 1; i >= 0; i--)
        {
            if (now >= _live[i].HideAt || !GameObject.IsAlive(_live[i].Instance))
            {
                Retire(i);
            }
        }

        for (int i = 0; i < _pendingCount;)
        {
            if (now < _pending[i].ShowAt)
            {
                i++;
                continue;
            }

            Show(engine, effect, _pending[i], now);
            _pending[i] = _pending[--_pendingCount];
        }
    }

    /// <summary>Makes effects ahead, hidden, until <paramref name="count"/> exist, so that many on screen at once build nothing in play.</summary>
    public void Reserve(Engine engine, EffectData effect, int count)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(effect);
        while (effect.prefab != null && _idle.Count + _liveCount < count)
        {
            var instance = engine.Instantiate(effect.prefab);
            instance.SetActive(false);
            _idle.Push(instance);
        }
    }

    /// <summary>Forgets the waiting hits and hides every effect.</summary>
    public void Clear()
    {
        _pendingCount = 0;
        while (_liveCount > 0)
        {
            Retire(_liveCount - 1);
        }
    }

    private void Show(Engine engine, EffectData effect, Pending hit, float now)
    {
        if (effect.prefab == null)
        {
            return;
        }

        GameObject? instance = null;
        while (_idle.Count > 0 && instance == null)
        {
            var candidate = _idle.Pop();
            if (GameObject.IsAlive(candidate))
            {
                instance = candidate;
            }
        }

        instance ??= engine.Instantiate(effect.prefab);
        var rotation = hit.Facing.LengthSquared() > 1e-10f ? MathUtil.LookRotation(hit.Facing, Vector3.UnitY) : Quaternion.Identity;
        instance.Transform.SetPositionAndRotation(hit.Position, rotation);

        // Switching it off and on restarts whatever it animates.
        instance.SetActive(false);
        instance.SetActive(true);

        if (_liveCount == _live.Length)
        {
            Array.Resize(ref _live, _live.Length * 2);
        }

        _live[_liveCount++] = new Live(instance, now + Math.Max(0f, effect.lifetime));
    }

    private void Retire(int index)
    {
        var instance = _live[index].Instance;
        _live[index] = _live[--_liveCount];
        _live[_liveCount] = default;
        if (GameObject.IsAlive(instance))
        {
            instance.SetActive(false);
            _idle.Push(instance);
        }
    }

    private readonly record struct Pending(Vector3 Position, Vector3 Facing, float ShowAt);

    private readonly record struct Live(GameObject Instance, float HideAt);
}
