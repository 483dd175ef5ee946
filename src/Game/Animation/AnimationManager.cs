using System.Numerics;
using Engine;

/// <summary>
/// The game's own table of timed, smooth-stepped value animations and plain timers, advanced once a
/// frame, and the control of the follow camera's offsets and shake. Found by the tag "AnimationManager".
/// </summary>
public sealed class AnimationManager : Component, IOnStart, IOnFrame
{
    /// <summary>One running animation or timer. Each constructor stores only what it takes; the rest stays zero.</summary>
    public sealed class AnimationData
    {
        public SceneObject? animatedObject;
        public SceneObject? targetObject;
        public AudioSource? audioSource;
        public float duration;
        public float timeCounter;
        public bool isTimeIrrelevant;
        public AnimationType animationType;
        public RigidBody? rigidbody;
        public Vector3 startValues;
        public Vector3 startValues2;
        public Vector3 targetValues;
        public Vector3 targetValues2;
        public Vector3 offset;
        public float startValue;
        public float targetValue;
        public Action? doAfterEnd;
        /// <summary>A timer's callback that takes an object, made once by its caller: such a timer allocates nothing.</summary>
        public Action<SceneObject>? doAfterEndWith;
        public SceneObject? doAfterEndArg;
        /// <summary>A plain timer kept for the next timer once it has run.</summary>
        public bool spare;

        public AnimationData(SceneObject animatedObject, Vector3 startValues, Vector3 targetValues, float duration,
            AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(duration, doAfterEnd, isTimeIrrelevant)
        {
            this.animatedObject = animatedObject;
            this.startValues = startValues;
            this.targetValues = targetValues;
            this.animationType = animationType;
        }

        public AnimationData(SceneObject animatedObject, RigidBody rigidbody, Vector3 startValues, Vector3 targetValues, float duration,
            AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(animatedObject, startValues, targetValues, duration, animationType, doAfterEnd, isTimeIrrelevant) =>
            this.rigidbody = rigidbody;

        // Following another object: the offset from it takes the target's place.
        public AnimationData(SceneObject animatedObject, SceneObject targetObject, Vector3 startValues, Vector3 offset, float duration,
            AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(animatedObject, startValues, Vector3.Zero, duration, animationType, doAfterEnd, isTimeIrrelevant)
        {
            this.targetObject = targetObject;
            this.offset = offset;
        }

        public AnimationData(SceneObject animatedObject, float startValue, float targetValue, float duration,
            AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(startValue, targetValue, duration, animationType, doAfterEnd, isTimeIrrelevant) =>
            this.animatedObject = animatedObject;

        public AnimationData(AudioSource audioSource, float startValue, float targetValue, float duration,
            AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(startValue, targetValue, duration, animationType, doAfterEnd, isTimeIrrelevant) =>
            this.audioSource = audioSource;

        AnimationData(float startValue, float targetValue, float duration, AnimationType animationType, Action? doAfterEnd, bool isTimeIrrelevant)
            : this(duration, doAfterEnd, isTimeIrrelevant)
        {
            this.startValue = startValue;
            this.targetValue = targetValue;
            this.animationType = animationType;
        }

        public AnimationData(Vector3 startValues, Vector3 startValues2, Vector3 targetValues, Vector3 targetValues2, float duration,
            Action? doAfterEnd, bool isTimeIrrelevant)
            : this(duration, doAfterEnd, isTimeIrrelevant)
        {
            this.startValues = startValues;
            this.startValues2 = startValues2;
            this.targetValues = targetValues;
            this.targetValues2 = targetValues2;
            animationType = AnimationType.Camera;
        }

        public AnimationData(float duration, Action? doAfterEnd, bool isTimeIrrelevant)
        {
            this.duration = duration;
            this.doAfterEnd = doAfterEnd;
            this.isTimeIrrelevant = isTimeIrrelevant;
        }
    }

    // A steady frame never reaches this; above it the game is stalled or paused and nothing should advance.
    const float MaxPhysicsStep = 1f;
    const float MinFollowTimeLeft = 0.1f;

    readonly List<AnimationData> animations = new();
    // Timers with an object's callback are kept for the next such timer once they have run.
    readonly Stack<AnimationData> spareTimers = new();
    const int SpareTimersAtStart = 64;

    FollowCamera vcam = null!;
    FollowPart vcamTransporter = null!;
    AimPart vcamComposer = null!;
    NoisePart noise = null!;
    readonly Vector3 initialTransporterValues;
    readonly Vector3 initialComposerValues;
    readonly float camShakeCd;
    float curCamShakeCd;

    public AnimationManager()
    {
        initialTransporterValues = new Vector3(0, 22, -28);
        initialComposerValues = new Vector3(0, 6, 0);
        camShakeCd = 0.5f;
    }

    public void OnStart()
    {
        for (var i = 0; i < SpareTimersAtStart; i++) spareTimers.Push(new AnimationData(0, null, false));
        // The scene must carry the camera; without it the rig cannot work, so fail here rather than later.
        vcam = SceneObject.FindRequiredWithTag("VCAM").GetRequiredComponent<FollowCamera>();
        vcamTransporter = vcam.Body;
        vcamComposer = vcam.Aim;
        noise = vcam.Noise;
        ResetCamera(0);
        StopShakeCam();
    }

    // ---- the table -------------------------------------------------------------------------

    /// <summary>Eases the local position to <paramref name="targetTranslation"/> (absolute, not a displacement).</summary>
    public void AnimatePosition(SceneObject animatedObject, Vector3 targetTranslation, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, animatedObject.Transform.LocalPosition, targetTranslation, duration,
            AnimationType.Position, doAfterEnd, isTimeIrrelevant));

    /// <summary>Moves the local position toward <paramref name="targetObject"/>'s local position plus <paramref name="offset"/>, following it as it moves.</summary>
    public void AnimatePosition(SceneObject animatedObject, SceneObject targetObject, Vector3 offset, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, targetObject, animatedObject.Transform.LocalPosition, offset, duration,
            AnimationType.Position, doAfterEnd, isTimeIrrelevant));

    /// <summary>Eases a body's velocity; the animation lives as long as <paramref name="animatedObject"/> does.</summary>
    public void AnimateVelocity(SceneObject animatedObject, RigidBody rigidbody, Vector3 targetVelocity, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, rigidbody, rigidbody.Velocity, targetVelocity, duration,
            AnimationType.Velocity, doAfterEnd, isTimeIrrelevant));

    public void AnimateScale(SceneObject animatedObject, Vector3 targetScale, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, animatedObject.Transform.LocalScale, targetScale, duration,
            AnimationType.Scale, doAfterEnd, isTimeIrrelevant));

    /// <summary>Turns the world rotation to the Euler angles (degrees) <paramref name="targetRotation"/>.</summary>
    public void AnimateRotation(SceneObject animatedObject, Vector3 targetRotation, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, animatedObject.Transform.EulerAngles, targetRotation, duration,
            AnimationType.Rotation, doAfterEnd, isTimeIrrelevant));

    /// <summary>Fades the alpha of the object's UI image.</summary>
    public void AnimateOpacity(SceneObject animatedObject, float targetOpacity, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, animatedObject.GetRequiredComponent<Image>().Color.A, targetOpacity, duration,
            AnimationType.Opacity, doAfterEnd, isTimeIrrelevant));

    /// <summary>Fades the alpha of the object's UI text.</summary>
    public void AnimateTextOpacity(SceneObject animatedObject, float targetOpacity, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(animatedObject, animatedObject.GetRequiredComponent<Text>().Color.A, targetOpacity, duration,
            AnimationType.TextOpacity, doAfterEnd, isTimeIrrelevant));

    public void AnimateSoundPitch(AudioSource audio, float targetValue, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(audio, audio.Pitch, targetValue, duration,
            AnimationType.Audio_Pitch, doAfterEnd, isTimeIrrelevant));

    /// <summary>Runs <paramref name="doAfterEnd"/> in the first frame after <paramref name="duration"/> seconds have passed, never during this call.</summary>
    public void RunAfterSomeTime(float duration, Action? doAfterEnd, bool isTimeIrrelevant = false)
    {
        var a = SpareTimer(duration, isTimeIrrelevant);
        a.doAfterEnd = doAfterEnd;
        animations.Add(a);
    }

    // A timer's record from those kept, set up as a new one: a timer every knock or coin allocates nothing.
    AnimationData SpareTimer(float duration, bool isTimeIrrelevant)
    {
        var a = spareTimers.Count > 0 ? spareTimers.Pop() : new AnimationData(0, null, false);
        a.duration = duration;
        a.timeCounter = 0;
        a.isTimeIrrelevant = isTimeIrrelevant;
        a.spare = true;
        return a;
    }

    /// <summary>
    /// The same, calling <paramref name="doAfterEnd"/> with <paramref name="with"/>: given a callback made once, a timer
    /// that allocates nothing (a barrel's time up every few seconds of a race).
    /// </summary>
    public void RunAfterSomeTime(float duration, Action<SceneObject> doAfterEnd, SceneObject with, bool isTimeIrrelevant = false)
    {
        var a = SpareTimer(duration, isTimeIrrelevant);
        a.doAfterEndWith = doAfterEnd;
        a.doAfterEndArg = with;
        animations.Add(a);
    }

    public void OnFrame()
    {
        CountDownShake();
        if (animations.Count == 0 || Time.PhysicsStep > MaxPhysicsStep) return;

        // Callbacks may append records; re-reading the count lets them run in this same pass.
        var i = 0;
        while (i < animations.Count)
        {
            var a = animations[i];
            if (a.timeCounter < a.duration)
            {
                a.timeCounter += a.isTimeIrrelevant ? Time.UnscaledDeltaTime : Time.DeltaTime;
                Apply(a);
                i++;
            }
            else
            {
                // The final value was written last pass; the callback sees it settled.
                a.doAfterEnd?.Invoke();
                a.doAfterEndWith?.Invoke(a.doAfterEndArg!);
                animations.RemoveAt(i);
                if (a.spare)
                {
                    a.doAfterEnd = null;
                    a.doAfterEndWith = null;
                    a.doAfterEndArg = null;
                    spareTimers.Push(a);
                }
            }
        }
    }

    void Apply(AnimationData a)
    {
        var s = SmoothStep(a.timeCounter / a.duration);
        if (a.animatedObject != null)
        {
            var obj = a.animatedObject;
            switch (a.animationType)
            {
                case AnimationType.Position when a.targetObject != null:
                    Follow(a);
                    break;
                case AnimationType.Position:
                    obj.Transform.LocalPosition = Lerp(a.startValues, a.targetValues, s);
                    break;
                case AnimationType.Scale:
                    obj.Transform.LocalScale = Lerp(a.startValues, a.targetValues, s);
                    break;
                case AnimationType.Rotation:
                    obj.Transform.Rotation = Quaternion.Slerp(Rotations.FromEuler(a.startValues), Rotations.FromEuler(a.targetValues), s);
                    break;
                case AnimationType.Opacity:
                    var image = obj.GetRequiredComponent<Image>();
                    image.Color = image.Color.WithAlpha(Lerp(a.startValue, a.targetValue, s));
                    break;
                case AnimationType.Velocity:
                    a.rigidbody!.Velocity = Lerp(a.startValues, a.targetValues, s);
                    break;
                case AnimationType.TextOpacity:
                    var text = obj.GetRequiredComponent<Text>();
                    text.Color = text.Color.WithAlpha(Lerp(a.startValue, a.targetValue, s));
                    break;
            }
        }
        else if (a.audioSource != null)
        {
            if (a.animationType == AnimationType.Audio_Pitch) a.audioSource.Pitch = Lerp(a.startValue, a.targetValue, s);
        }
        else if (a.animationType == AnimationType.Camera)
        {
            vcamTransporter.FollowOffset = Lerp(a.startValues, a.targetValues, s);
            vcamComposer.AimOffset = Lerp(a.startValues2, a.targetValues2, s);
        }
    }

    // Not eased: it chases a target that may move, at the speed that would cover the original distance in
    // the time left. It moves in game time even for time-irrelevant records.
    static void Follow(AnimationData a)
    {
        var t = a.animatedObject!.Transform;
        var destination = a.targetObject!.Transform.LocalPosition + a.offset;
        var speed = Vector3.Distance(a.startValues, destination) / MathF.Max(a.duration - a.timeCounter, MinFollowTimeLeft);
        var maxStep = speed * Time.DeltaTime;
        var toGo = destination - t.LocalPosition;
        var distance = toGo.Length();
        t.LocalPosition = distance <= maxStep ? destination : t.LocalPosition + toGo / distance * maxStep;
    }

    static float SmoothStep(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return 3f * u * u - 2f * u * u * u;
    }

    static float Lerp(float start, float target, float s) => start + (target - start) * s;
    static Vector3 Lerp(Vector3 start, Vector3 target, float s) => start + (target - start) * s;

    // ---- the camera rig --------------------------------------------------------------------

    /// <summary>Eases the camera's follow offset and aim offset from where they stand now to the targets.</summary>
    public void AnimateCamera(Vector3 transporterTargetValues, Vector3 composerTargetValues, float duration, Action? doAfterEnd = null, bool isTimeIrrelevant = false) =>
        animations.Add(new AnimationData(vcamTransporter.FollowOffset, vcamComposer.AimOffset, transporterTargetValues, composerTargetValues,
            duration, doAfterEnd, isTimeIrrelevant));

    /// <summary>Puts the follow offset at home plus <paramref name="offset"/> at once; the aim stays.</summary>
    public void SetCameraOffset(Vector3 offset) => vcamTransporter.FollowOffset = initialTransporterValues + offset;

    /// <summary>Brings both offsets home, at once for 0 or eased over <paramref name="duration"/> seconds of game time.</summary>
    public void ResetCamera(float duration = 0)
    {
        if (duration == 0)
        {
            vcamTransporter.FollowOffset = initialTransporterValues;
            vcamComposer.AimOffset = initialComposerValues;
        }
        else
        {
            AnimateCamera(initialTransporterValues, initialComposerValues, duration);
        }
    }

    /// <summary>Camera home and still. Running camera records are left to finish.</summary>
    public void Reset()
    {
        ResetCamera(0);
        StopShakeCam();
    }

    /// <summary>Shakes for half a second of game time; a new shake restarts the half second.</summary>
    public void StartShakeCam(float multiplier = 1)
    {
        noise.AmplitudeGain = multiplier * 0.85f;
        noise.FrequencyGain = 0.025f;
        curCamShakeCd = 0;
    }

    public void StopShakeCam()
    {
        noise.AmplitudeGain = 0;
        noise.FrequencyGain = 0;
    }

    // Outside a shake the gains are held at 0 every frame, so noise authored on the camera never shows.
    void CountDownShake()
    {
        if (camShakeCd > curCamShakeCd) curCamShakeCd += Time.DeltaTime;
        else StopShakeCam();
    }
}
