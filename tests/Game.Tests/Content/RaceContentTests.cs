/*
 * Holds the game's scene and prefabs to the names, tags, components and numbers expected of them.
 * The scene test looks objects up in the host from TestHost.Game, while the other two instantiate
 * templates from the store of a host from TestHost.Start. AssertRacer keeps the rules that the
 * player and the opponents share, and each test adds its own. Each test makes and disposes its own
 * host, so none depends on another.
 */
using System.Numerics;
using Engine;
using Entities;

namespace Game.Tests.Content;

/// <summary>The race's own content held to what the game relies on: the scene, the racers and the two courses.</summary>
public sealed class RaceContentTests
{
    [Fact]
    public void The_scene_holds_the_managers_the_cameras_and_the_ui()
    {
        using var host = TestHost.Game();
        var scene = host.Scene;
        // Looked up by name here and by tag on the next line, so neither renaming nor retagging
        // the object goes unnoticed.
        Assert.NotNull(scene.Find("SceneManager")!.GetComponent<SceneManager>());
        Assert.NotNull(host.FindWithTag("SceneManager")!.GetComponent<SceneManager>());
        Assert.NotNull(host.FindWithTag("LevelManager")!.GetComponent<LevelManager>());
        Assert.NotNull(host.FindWithTag("AudioManager")!.GetComponent<Managers.AudioManager>());
        Assert.NotNull(host.FindWithTag("AnimationManager")!.GetComponent<AnimationManager>());
        Assert.NotNull(host.FindWithTag("GUIManager")!.GetComponent<UI.GUIManager>());
        Assert.NotNull(host.Get<GameManager>());
        Assert.Equal(60, host.FindWithTag("MainCamera")!.GetComponent<Camera>()!.FieldOfView);
        var vcam = host.FindWithTag("VCAM")!.GetComponent<FollowCamera>()!;
        // Exact values, so retuning the camera in the scene means changing them here too. The
        // course runs towards +Z, which makes -28 an offset back towards the start.
        Assert.Equal(new Vector3(0, 22, -28), vcam.Body.FollowOffset);
        Assert.Equal(new Vector3(0, 6, 0), vcam.Aim.AimOffset);
    }

    static void AssertRacer(SceneObject racer, string tag)
    {
        Assert.Equal(tag, racer.Tag);
        Assert.NotNull(racer.GetComponent<CharCollecter>());
        Assert.NotNull(racer.GetComponent<CharAnimator>());
        Assert.NotNull(racer.GetComponent<AnimationController>());
        // The mask in the check below picks out the two rotation locks; whatever other constraints
        // a racer has are left open.
        var body = racer.GetComponent<RigidBody>()!;
        // Turning about x or z would tip the runner over.
        Assert.Equal(BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ, body.Constraints & (BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ));
        Assert.NotNull(racer.GetComponent<CapsuleCollider>());
        // Pieces of the course carry the tag "Shield" too. The racer's own Shield child must have
        // neither that tag nor a collider, or it could be taken for one of them.
        var shield = racer.Transform.Find("Shield")!.SceneObject;
        Assert.Null(shield.GetComponent<Collider>());
        Assert.NotEqual("Shield", shield.Tag);
    }

    [Fact]
    public void The_players_runner_and_the_opponents_carry_what_their_rules_need()
    {
        using var host = TestHost.Start();
        var player = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Player/Player")!);
        AssertRacer(player, "Player");
        Assert.NotNull(player.GetComponent<CharMovement>());
        // Found by its component, not by name, so the child may be renamed but must keep its
        // CloseCaller and SphereCollider on the same object.
        var volume = player.GetComponentInChildren<CloseCaller>()!.SceneObject;
        var sensor = volume.GetComponent<SphereCollider>()!;
        Assert.True(sensor.IsTrigger);
        Assert.False(sensor.NotifyBody);

        var opponent = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Opponent/Opponent")!);
        AssertRacer(opponent, "Enemy");
        Assert.NotNull(opponent.GetComponent<Enemy>());
        Assert.NotNull(opponent.GetComponentInChildren<TextLabel>());
    }

    [Theory]
    [InlineData("Prefabs/Levels/Level1")]
    [InlineData("Prefabs/Levels/Level2")]
    public void A_course_runs_from_the_start_platform_to_the_finish_line_within_the_course_width(string path)
    {
        using var host = TestHost.Start();
        var level = host.Scene.Instantiate(host.Store.LoadTemplate(path)!);
        var pieces = level.Transform.Children.Select(c => c.SceneObject).ToList();

        // Single throws when there is no such piece or more than one, so this also holds the
        // course to one start platform, and the next line to one finish line.
        Assert.Equal(Vector3.Zero, pieces.Single(p => p.Name == "StartPlatform").Transform.Position);
        Assert.Equal(420, pieces.Single(p => p.CompareTag("FinishLine")).Transform.Position.Z);
        // The order of children matters: LevelMood must sit on the last one, so a new piece goes
        // in before it.
        Assert.NotNull(pieces[^1].GetComponent<LevelMood>());
        Assert.InRange(TransformExtensions.FindObjectsWithTag(level.Transform, "Enemy").Count, 5, 7);
        // Only direct children of the level count here; a coin nested under another piece would
        // not satisfy the check.
        foreach (var tag in new[] { "Coin", "Shield", "Trap", "Jumper", "Tower" })
            Assert.Contains(pieces, p => p.CompareTag(tag));
        foreach (var ground in pieces.Where(p => p.CompareTag("Platform")))
        {
            var box = ground.GetComponent<BoxCollider>()!;
            // Half the box's size in world units. A box of size 1 scaled to 28 has a half of 14,
            // so at x 0 its edges lie at -14 and 14, just filling the course.
            var half = box.Size * ground.Transform.LossyScale / 2;
            // The extra 0.01 on the outer side lets an edge that lies on the border pass despite
            // float rounding.
            Assert.InRange(ground.Transform.Position.X - half.X, -14.01f, 14);
            Assert.InRange(ground.Transform.Position.X + half.X, -14, 14.01f);
        }
    }
}
