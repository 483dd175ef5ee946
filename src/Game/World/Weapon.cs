using System.Numerics;
using Engine;

/// <summary>
/// A carried object: it flies over a fixed time along a bulging path to a pose under its holder, stays there,
/// and on release drops through everything and is gone three seconds later. Placed in a level it waits,
/// landed and inert, until someone calls <see cref="FlyTo"/>.
/// </summary>
public sealed class Weapon : Component, IOnStart, IOnPhysicsStep, IOnContactBegin
{
    const float DropLifetime = 3f;

    readonly float gravity = 2.5f;
    AnimationController? animator;
    MeshRenderer renderer = null!;
    Collider collider = null!;
    RigidBody rigidbody = null!;
    Vector3 targetRotation;
    Vector3 defaultScale;
    Vector3 defaultRotation;
    Color defaultColor;
    Vector3 targetScale;
    Vector3 targetPos;
    // The holder's side of the arc is the caller's to remember; the path itself bulges the same way either side.
#pragma warning disable CS0414
    bool isArcLeft;
#pragma warning restore CS0414
    bool shouldAnimateColor;
    float horizontalArcHeight;
    float verticalArcHeight;
    float duration;
    float timeCounter;
    WeaponState state = WeaponState.LANDED;

    public void OnStart() => Init();

    public void Init()
    {
        animator = GetComponentInChildren<AnimationController>();
        collider = GetRequiredComponent<Collider>();
        rigidbody = GetRequiredComponent<RigidBody>();
        renderer = GetComponentInChildren<MeshRenderer>()!;
    }

    public void FlyTo(SceneObject target, Vector3 targetPos, float horizontalArcHeight, float verticalArcHeight,
        bool isArcLeft, bool shouldAnimateColor, Vector3 targetScale, Vector3 targetRotation, float duration)
    {
        Transform.SetParent(target.Transform, keepWorld: true);
        if (duration == 0)
        {
            Transform.LocalEulerAngles = targetRotation;
            Transform.LocalPosition = targetPos;
        }
        defaultRotation = Transform.LocalEulerAngles;
        defaultScale = Transform.LocalScale;
        defaultColor = Material.Color;
        this.targetScale = targetScale;
        this.targetPos = targetPos;
        this.targetRotation = targetRotation;
        this.horizontalArcHeight = horizontalArcHeight;
        this.verticalArcHeight = verticalArcHeight;
        this.duration = duration;
        this.isArcLeft = isArcLeft;
        this.shouldAnimateColor = shouldAnimateColor;
        if (animator != null) animator.Enabled = false;
        timeCounter = 0;
        DisableWeapon();
        state = WeaponState.FLYING;
    }

    public void Release()
    {
        // Both start now: the first snaps to white within a frame, the second fades from that white back to
        // the weapon's own colour. Its start is pinned to white because a tween reads its start value only when
        // it first runs, and by then the snap may not have reached white yet.
        var material = Material;
        var original = material.Color;
        material.ColorTo(Color.White, 0.01f);
        material.ColorTo(original, 0.65f).From(Color.White);
        state = WeaponState.DROPPED;
        Transform.SetParent(null, keepWorld: true);
        rigidbody.IsKinematic = false;
        rigidbody.DetectCollisions = false;
        SceneObject.Destroy(SceneObject, DropLifetime);
    }

    public void EnableWeapon()
    {
        rigidbody.IsKinematic = false;
        rigidbody.DetectCollisions = true;
    }

    public void DisableWeapon()
    {
        rigidbody.IsKinematic = true;
        rigidbody.DetectCollisions = false;
    }

    public WeaponState GetState() => state;

    public void OnPhysicsStep()
    {
        switch (state)
        {
            case WeaponState.DROPPED:
                rigidbody.AddVelocityChange(new Vector3(0, -gravity, 0));
                break;
            case WeaponState.FLYING:
                FlightStep();
                break;
        }
    }

    void FlightStep()
    {
        var u = duration == 0 ? 1f : timeCounter / duration;
        u = Math.Clamp(u, 0f, 1f);
        var c = 3 * u * u - 2 * u * u * u;
        var color = Lerp(Color.White, defaultColor, c);
        var p = Lerp(Transform.LocalPosition, targetPos, c);
        var scale = Lerp(defaultScale, targetScale, c);
        var angles = Lerp(defaultRotation, targetRotation, c);
        var bulge = 1 - 4 * (c - 0.5f) * (c - 0.5f);
        if (shouldAnimateColor) Material.Color = color;
        Transform.LocalPosition = new Vector3(p.X - bulge * verticalArcHeight, p.Y, p.Z + bulge * horizontalArcHeight);
        Transform.LocalScale = scale;
        Transform.LocalEulerAngles = angles;
        if (timeCounter < duration) timeCounter += Time.PhysicsStep;
        else state = WeaponState.LANDED;
    }

    public void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.CompareTag("Player")) PhysicsQueries.IgnoreCollision(contact.Other, collider);
    }

    Material Material => renderer.Materials[0];

    // Written so that the ends come out exactly: the flight must finish on its target, not a rounding away.
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1 - t) + b * t;

    static Color Lerp(Color a, Color b, float t) =>
        new(a.R * (1 - t) + b.R * t, a.G * (1 - t) + b.G * t, a.B * (1 - t) + b.B * t, a.A * (1 - t) + b.A * t);
}
