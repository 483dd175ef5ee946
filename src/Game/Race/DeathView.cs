using System.Numerics;
using Engine;

/// <summary>
/// Makes the player's death readable. At a death the follow camera stops following and keeps aiming at the runner;
/// from there the lens closes on the runner as it tumbles away, so it stays large in the middle of the view until
/// the failure panel. A barrel hit also gets a short moment of its own: the camera shakes and the barrel and the
/// runner flash white. The lens opens again when the race is left. Game time only: nothing here slows the game.
/// </summary>
public sealed class DeathView : Component, IOnFrame
{
    // The lens closes until the runner's two units of height are about this share of the view's height.
    const float RunnerShareOfView = 0.16f;
    const float RunnerHeight = 2f;
    const float NarrowestFov = 14f;
    const float ZoomSeconds = 0.6f;
    const float FlashSeconds = 0.35f;
    const float HitShake = 2f;

    Camera? lens;
    float homeFov;
    Transform? runner;
    float zoomTime = -1;
    float startFov;
    SceneManager? race;
    AnimationManager? animManager;
    readonly List<(Material Material, Color Color)> flashed = new();
    float flashTime = -1;

    /// <summary>The player has died: follow the falling runner with the lens.</summary>
    public void Fall(Transform player)
    {
        race ??= GetComponent<SceneManager>();
        lens = Camera.Main;
        if (lens == null) return;
        if (zoomTime < 0) homeFov = lens.FieldOfView;
        startFov = lens.FieldOfView;
        runner = player;
        zoomTime = 0;
    }

    /// <summary>A barrel has hit the player: shake the camera and flash what met.</summary>
    public void Hit(SceneObject barrel, SceneObject player)
    {
        animManager ??= SceneObject.FindWithTag("AnimationManager")?.GetComponent<AnimationManager>();
        animManager?.StartShakeCam(HitShake);
        EndFlash();
        Flash(barrel);
        Flash(player);
        flashTime = 0;
    }

    void Flash(SceneObject o)
    {
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            foreach (var m in r.Materials)
            {
                flashed.Add((m, m.Color));
                m.Color = Color.White;
            }
    }

    void EndFlash()
    {
        foreach (var (m, c) in flashed) m.Color = c;
        flashed.Clear();
        flashTime = -1;
    }

    /// <summary>The race is left: the lens opens to its own width at once, and any flash ends.</summary>
    public void Restore()
    {
        EndFlash();
        if (zoomTime >= 0 && lens != null) lens.FieldOfView = homeFov;
        zoomTime = -1;
        runner = null;
    }

    /// <summary>The field of view at which the runner, <paramref name="distance"/> away, fills its share of the view.</summary>
    public static float FovFor(float distance, float widest) =>
        Math.Clamp(2f * MathF.Atan(RunnerHeight / RunnerShareOfView * 0.5f / MathF.Max(distance, 0.01f)) * Rotations.Rad2Deg, NarrowestFov, widest);

    public void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (flashTime >= 0)
        {
            flashTime += dt;
            // White at once, then back to their own colours.
            var u = Math.Clamp(flashTime / FlashSeconds, 0f, 1f);
            foreach (var (m, c) in flashed) m.Color = Color.Lerp(Color.White, c, u);
            if (u >= 1) EndFlash();
        }
        if (zoomTime < 0 || lens == null) return;
        if (race == null || race.state != SceneState.DeadStage || runner == null || runner.SceneObject == null || runner.SceneObject.IsDestroyed)
        {
            Restore();
            return;
        }
        zoomTime += dt;
        var u2 = Math.Clamp(zoomTime / ZoomSeconds, 0f, 1f);
        var s = u2 * u2 * (3 - 2 * u2);
        var want = FovFor(Vector3.Distance(lens.Transform.Position, runner.Position), homeFov);
        lens.FieldOfView = startFov + (want - startFov) * s;
    }
}
