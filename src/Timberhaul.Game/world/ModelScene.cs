using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// A display stage: one model on a turntable in front of a backdrop. Showing a model replaces the one shown;
/// the turntable turns slowly while a model stands on it.
/// </summary>
public sealed class ModelScene : Component
{
    /// <summary>Where the model stands; it is what turns.</summary>
    public Transform? modelPlace;

    /// <summary>The backdrop behind the stage.</summary>
    public GameObject? bgQuad2;

    /// <summary>The stage itself.</summary>
    public GameObject? stageCube2;

    /// <summary>Local position of a model on the turntable.</summary>
    public Vector3 modelPos2 = Vector3.Zero;

    /// <summary>Local scale of a model on the turntable.</summary>
    public Vector3 modelScale2 = Vector3.One;

    /// <summary>Degrees per second the turntable turns (real time, so it turns in a paused game too).</summary>
    public float spinSpeed = 24f;

    private GameObject? _model;
    private float _angle;

    /// <summary>The model on the stage; none while it is empty.</summary>
    public GameObject? Model => _model != null && GameObject.IsAlive(_model) && !_model.IsDestroyPending ? _model : null;

    /// <summary>Shows the stage and its backdrop.</summary>
    public void InitScene()
    {
        bgQuad2?.SetActive(true);
        stageCube2?.SetActive(true);
    }

    /// <summary>Replaces the model shown by a copy of <paramref name="template"/>, standing on the turntable.</summary>
    public GameObject ShowModel(Prefab template)
    {
        ArgumentNullException.ThrowIfNull(template);
        OnExit();
        var parent = modelPlace ?? Transform;
        var model = Engine.Instantiate(template, parent);
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalPosition = modelPos2;
        model.Transform.LocalScale = modelScale2;
        _model = model;
        return model;
    }

    /// <summary>Takes the model off the stage.</summary>
    public void OnExit()
    {
        if (_model != null && GameObject.IsAlive(_model))
        {
            GameObject.Destroy(_model);
        }

        _model = null;
    }

    protected override void Update()
    {
        if (modelPlace == null || _model == null)
        {
            return;
        }

        _angle = (_angle + (spinSpeed * Engine.Clock.UnscaledDeltaTime)) % 360f;
        modelPlace.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }
}
