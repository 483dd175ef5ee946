using System.Numerics;
using Engine;
using Managers;

namespace Entities;

/// <summary>
/// The wing rig of a character: its deformers, wing bucket and tuning. Wings are not part of the race
/// yet, so the rig only carries its data and its operations change nothing.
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
}
