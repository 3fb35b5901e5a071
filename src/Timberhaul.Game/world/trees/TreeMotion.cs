using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Plays a tree model's clips as procedural motion on the model's transform and renderer. It runs only while
/// a clip plays (it switches itself off after), so thousands of standing trees cost no frame work.
/// </summary>
public sealed class TreeMotion : Component
{
    public const float GrowLength = 0.45f;
    public const float HitLength = 0.25f;
    public const float TipLength = 0.55f;
    public const float BounceLength = 0.25f;
    public const float RestLength = 0.35f;
    public const float ShrinkLength = 0.25f;

    /// <summary>The whole death clip: tip, bounce, rest on the ground, shrink away.</summary>
    public const float DeathLength = TipLength + BounceLength + RestLength + ShrinkLength;

    private const float FallAngle = 88f;
    private const float BounceAngle = 12f;
    private const float ShakeAngle = 6f;

    private Transform? _model;
    private MeshRenderer? _renderer;
    private TreeModel? _look;
    private Vector3 _baseScale = Vector3.One;
    private Quaternion _baseRotation = Quaternion.Identity;
    private Vector3 _fallAxis = Vector3.UnitX;
    private Vector3 _shakeAxis = Vector3.UnitX;
    private Color? _tint;
    private float _timer;
    private int _flashFrame = -1;

    public TreeClip Playing { get; private set; }

    /// <summary>True during the frame of a hit flash.</summary>
    public bool IsFlashing => _flashFrame >= 0;

    /// <summary>Raised when the death clip is over (the model is then hidden).</summary>
    public event Action? DeathFinished;

    /// <summary>Takes the model, its renderer and look, and the resting pose the clips start from.</summary>
    public void Bind(Transform model, MeshRenderer? renderer, TreeModel? look)
    {
        _model = model;
        _renderer = renderer;
        _look = look;
        _baseScale = model.LocalScale;
        _baseRotation = model.LocalRotation;
        _tint = renderer?.ColorOverride;
        Enabled = false;
    }

    /// <summary>The per-tree tint, restored after a flash.</summary>
    public void SetTint(Color tint)
    {
        _tint = tint;
        if (_renderer != null && _flashFrame < 0)
        {
            _renderer.ColorOverride = tint;
        }
    }

    /// <summary>Rest pose changed (the model's scale or turn); clips start from it.</summary>
    public void SetRestPose(Vector3 scale, Quaternion rotation)
    {
        _baseScale = scale;
        _baseRotation = rotation;
    }

    public void PlayGrow()
    {
        if (_model == null)
        {
            return;
        }

        Begin(TreeClip.Grow);
        _model.LocalScale = Vector3.Zero;
    }

    public void PlayHit()
    {
        if (_model == null || Playing == TreeClip.Death)
        {
            return;
        }

        if (Playing == TreeClip.Grow)
        {
            _model.LocalScale = _baseScale;
        }

        // A fresh wobble axis per hit reads better than always rocking the same way.
        float turn = (Engine.Clock.FrameCount * 2.39996f) % MathF.Tau;
        _shakeAxis = new Vector3(MathF.Cos(turn), 0f, MathF.Sin(turn));
        Begin(TreeClip.Hit);

        // Reduced motion keeps the wobble but drops the white flash of every hit.
        if (!Engine.RenderSettings.ReduceMotion)
        {
            Flash();
        }
    }

    /// <summary>Falls over away from <paramref name="awayFrom"/> (a point on the ground, usually the truck).</summary>
    public void PlayDeath(Vector3? awayFrom)
    {
        if (_model == null)
        {
            return;
        }

        var dir = Vector3.Zero;
        if (awayFrom is { } from)
        {
            dir = Transform.Position - from;
            dir.Y = 0f;
        }

        if (dir.LengthSquared() < 1e-6f)
        {
            dir = Vector3.UnitZ;
        }

        dir = Vector3.Normalize(dir);

        // Rotating about up × dir tips the top of the model towards dir.
        _fallAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        _model.LocalScale = _baseScale;
        Begin(TreeClip.Death);
    }

    /// <summary>Ends any clip at its rest pose (or, for death, hidden), without raising events.</summary>
    public void Stop()
    {
        EndFlash();
        if (_model != null && Playing != TreeClip.Death)
        {
            _model.LocalScale = _baseScale;
            _model.LocalRotation = _baseRotation;
        }

        Playing = TreeClip.None;
        Enabled = false;
    }

    protected override void Update()
    {
        if (_flashFrame >= 0 && Engine.Clock.FrameCount > _flashFrame)
        {
            EndFlash();
        }

        if (_model == null)
        {
            Enabled = false;
            return;
        }

        _timer += Engine.Clock.DeltaTime;
        switch (Playing)
        {
            case TreeClip.Grow:
                StepGrow(_model);
                break;
            case TreeClip.Hit:
                StepHit(_model);
                break;
            case TreeClip.Death:
                StepDeath(_model);
                break;
            default:
                if (_flashFrame < 0)
                {
                    Enabled = false;
                }

                break;
        }
    }

    private void Begin(TreeClip clip)
    {
        Playing = clip;
        _timer = 0f;
        Enabled = true;
    }

    private void Finish()
    {
        Playing = TreeClip.None;
        if (_flashFrame < 0)
        {
            Enabled = false;
        }
    }

    private void Flash()
    {
        if (_renderer == null || _look == null)
        {
            return;
        }

        _renderer.Mesh = _look.FlashMesh;
        _renderer.LodMesh = null;
        _renderer.CoarseLodMesh = null;
        _renderer.Material = TreeModels.FlashMaterial;
        _renderer.ColorOverride = null;
        _flashFrame = Engine.Clock.FrameCount;
    }

    private void EndFlash()
    {
        if (_flashFrame < 0)
        {
            return;
        }

        _flashFrame = -1;
        if (_renderer != null && _look != null)
        {
            _renderer.Mesh = _look.Mesh;
            _renderer.LodMesh = _look.FarMesh;
            _renderer.CoarseLodMesh = _look.FaintMesh;
            _renderer.Material = _look.Material;
            _renderer.ColorOverride = _tint;
        }
    }

    private void StepGrow(Transform model)
    {
        float t = _timer / GrowLength;
        if (t >= 1f)
        {
            model.LocalScale = _baseScale;
            Finish();
            return;
        }

        model.LocalScale = _baseScale * MathUtil.EaseOutBack(t);
    }

    private void StepHit(Transform model)
    {
        float t = _timer / HitLength;
        if (t >= 1f)
        {
            model.LocalRotation = _baseRotation;
            Finish();
            return;
        }

        float angle = ShakeAngle * (1f - t) * MathF.Sin(t * MathF.PI * 6f);
        model.LocalRotation = Quaternion.CreateFromAxisAngle(_shakeAxis, angle * MathUtil.Deg2Rad) * _baseRotation;
    }

    private void StepDeath(Transform model)
    {
        float time = _timer;
        float angle;
        if (time < TipLength)
        {
            float t = time / TipLength;
            angle = FallAngle * t * t * t;
        }
        else if (time < TipLength + BounceLength)
        {
            float t = (time - TipLength) / BounceLength;
            angle = FallAngle - (BounceAngle * MathF.Sin(t * MathF.PI));
        }
        else
        {
            angle = FallAngle;
        }

        // The parent's turn is about the vertical axis, so a world-horizontal axis maps into it directly.
        var localAxis = Vector3.Transform(_fallAxis, Quaternion.Inverse(Transform.Rotation));
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), angle * MathUtil.Deg2Rad) * _baseRotation;

        float shrinkStart = TipLength + BounceLength + RestLength;
        if (time > shrinkStart)
        {
            float s = 1f - Math.Clamp((time - shrinkStart) / ShrinkLength, 0f, 1f);
            model.LocalScale = _baseScale * s;
        }

        if (time >= DeathLength)
        {
            model.LocalScale = _baseScale;
            model.LocalRotation = _baseRotation;
            model.GameObject.SetActive(false);
            Finish();
            DeathFinished?.Invoke();
        }
    }
}
