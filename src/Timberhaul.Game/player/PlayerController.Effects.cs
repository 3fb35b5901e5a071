using System.Collections;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player;

// Effect objects and the motor sound.
public sealed partial class PlayerController
{
    /// <summary>Effect objects indexed by <see cref="EffectType"/>; missing entries are skipped.</summary>
    public List<GameObject?> effectList = new();

    /// <summary>Booster effect objects indexed by booster slot (slot 1: the attack-range booster).</summary>
    public List<GameObject?> buffEffectList = new();

    /// <summary>Seconds between motor sound updates.</summary>
    public float checkAudioInterval = 0.3f;

    /// <summary>Speed from which the moving sound plays.</summary>
    public float moveAudioThreshold = 3f;

    /// <summary>x: idle sound volume, y: moving sound volume.</summary>
    public Vector2 engineVolume = new(0.3f, 0.4f);

    /// <summary>Looping motor sound while standing.</summary>
    public AudioSource? idleAudio;

    /// <summary>Looping motor sound while driving.</summary>
    public AudioSource? moveAudio;

    /// <summary>Restarts an effect object (off and on, so what it animates starts over); an index outside the list is ignored.</summary>
    public void EnableEffect(EffectType type)
    {
        var effect = EffectAt(type);
        if (effect != null)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    /// <summary>Hides an effect object; an index outside the list is ignored.</summary>
    public void DisableEffect(EffectType type) => EffectAt(type)?.SetActive(false);

    /// <summary>Whether an effect object is shown (false for a missing one).</summary>
    public bool IsEffectShown(EffectType type) => EffectAt(type)?.ActiveSelf ?? false;

    private GameObject? EffectAt(EffectType type)
    {
        int index = (int)type;
        if (index < 0 || index >= effectList.Count)
        {
            return null;
        }

        var effect = effectList[index];
        return GameObject.IsAlive(effect) ? effect : null;
    }

    // The idle hum fades into the driving sound between half the threshold speed and the threshold.
    private IEnumerator MotorSoundRoutine()
    {
        yield return new WaitForSeconds(2f);
        StartLoop(AudioType.MachineIdle, idleAudio);
        StartLoop(AudioType.MachineMove, moveAudio);
        var wait = new WaitForSeconds(checkAudioInterval);
        while (true)
        {
            UpdateMotorVolumes();
            yield return wait;
        }
    }

    private static void StartLoop(AudioType type, AudioSource? source)
    {
        if (source == null)
        {
            return;
        }

        // A source given its own clip plays that; otherwise the sound table's clip for the type.
        if (source.Clip != null || !AudioManager.Instance.PlayLoop(type, source))
        {
            source.Play();
        }
    }

    private void UpdateMotorVolumes()
    {
        float speed = currentVelocity.Length();
        float blend = MathUtil.InverseLerp(moveAudioThreshold * 0.5f, moveAudioThreshold, speed);
        if (speed >= moveAudioThreshold)
        {
            blend = 1f;
        }

        if (idleAudio != null)
        {
            idleAudio.Volume = engineVolume.X * (1f - blend);
        }

        if (moveAudio != null)
        {
            moveAudio.Volume = engineVolume.Y * blend;
        }
    }
}
