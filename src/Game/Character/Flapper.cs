using System.Numerics;
using Engine;
using Managers;

namespace Entities;

/// <summary>
/// The wing rig of a character: its deformers, wing bucket and tuning. Wings are not part of the race
/// yet, so the rig only carries its data and its operations change nothing. What the rig's tweens and
/// wing events would call is here and works, for the day wings fly: nothing schedules it yet.
/// </summary>
public sealed class Flapper : Component
{
    public const float MINAngle = 8f;
    public const float MAXAngle = -55f;
    public const float WingSpeed = 0.22f;
    public const float AddPosFactor = 0.2f;
    public const float RotateFactor = 8f;
    public const float WingCloseAngle = -0.11f;
    public const float WingCloseScale = 0.85f;
    public const float WingOpenScaleM = 0.85f;
    public const float WingOnOffSpeed = 0.35f;
    public const float WingDropRate = 0.14f;
    public const float WingDropForce = 10f;

    internal AudioManager? _audioManager;
    internal Transform? _wingTransform;
    internal BendDeformer? _bendHanlder;
    internal BendDeformer? _onOffHanlder;
    internal float _curAngle;
    internal float _addPos;
    internal SceneObject? _wingBend;
    public WingState wingState = WingState.On;
    internal Vector3 _wingOpenScale;
    public readonly List<SceneObject> WingsBucket;
    internal readonly List<BendDeformer> _deformElements;
    internal Color playerColor = Color.Clear;

    public Flapper()
    {
        _curAngle = MINAngle;
        WingsBucket = new List<SceneObject>();
        _deformElements = new List<BendDeformer>();
    }

    public void FlyStart() { }
    public void FlyStop() { }
    public void SetWing() { }
    public void AddWing() { }
    public void DropWing() { }
    public void ResetWing() { }

    // What a tween of the wings reads and writes: it reads a deformer's angle or a fixed end, writes the
    // angle it has reached into _curAngle, and an update callback hands that to a deformer.
    public float GetBendAngle() => _bendHanlder!.Angle;
    public float GetOnOffAngle() => _onOffHanlder!.Angle;
    public float GetMinAngle() => MINAngle;
    public float GetZeroAngle() => 0;
    public void SetCurAngle(float angle) => _curAngle = angle;
    public void OnBendUpdate() => _bendHanlder!.Angle = _curAngle;
    public void OnOnOffUpdate() => _onOffHanlder!.Angle = _curAngle;

    /// <summary>
    /// One step of a flap: the wings bend to the current angle, every wing carried slows the tweens a little
    /// (down to 0.6 of their speed), and the down stroke past -50 degrees is heard.
    /// </summary>
    public void OnFlapUpdate()
    {
        _bendHanlder!.Angle = _curAngle;
        Tweens.TimeScale = Math.Clamp(1 - 0.0071f * WingsBucket.Count, 0.6f, 1f);
        if (_curAngle >= -50) return;
        var effect = Rng.Range(1, 3) == 2 ? SoundEffect.Flap1 : SoundEffect.Flap2;
        _audioManager!.PlayFlap(effect, 0.5f, Rng.Range(0.9f, 1.15f));
    }

    /// <summary>A new wing grows from nothing to its size in the rig.</summary>
    public void OnWingAdded(SceneObject wing) => wing.Transform.ScaleTo(new Vector3(0.72f, 0.135f, 3.75f), 0.065f);

    /// <summary>
    /// A dropped wing: it leaves from a point of the rig's own space, put into the world and moved by
    /// <paramref name="offset"/>, gets a push of <see cref="WingDropForce"/> straight down, and is gone.
    /// </summary>
    public void OnWingDropped(SceneObject wing, Vector3 rigPoint, Vector3 offset)
    {
        wing.Transform.Position = Vector3.Transform(rigPoint, Transform.LocalToWorldMatrix) + offset;
        wing.GetComponent<RigidBody>()?.AddVelocityChange(new Vector3(0, -WingDropForce, 0));
        SceneObject.Destroy(wing);
    }
}
