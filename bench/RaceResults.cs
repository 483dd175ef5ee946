using System.Globalization;
using System.Numerics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// The figures a change to the physics must leave as they were, from the game itself: a runner's free fall off the
/// course's side, the arc a jump pad throws it on, and how far two racers that meet are knocked apart. Printed to the
/// centimetre, to be held side by side with the same command's output before the change. <c>race-results</c>.
/// </summary>
public static class RaceResults
{
    const float DragLength = 54;
    static readonly Vector2 Anchor = new(225, 300);

    public static void Run(string[] args)
    {
        FreeFall();
        JumpArc();
        KnockBack();
    }

    static HeadlessHost Started(out SceneManager race)
    {
        var options = new HostOptions { ScenePath = "Scenes/Main", Seed = 1, DataDir = Directory.CreateTempSubdirectory("skydash-bench-").FullName };
        options.GameAssemblies.Add(typeof(SceneManager).Assembly);
        var host = new HeadlessHost(options);
        var sm = host.FindWithTag("SceneManager")!.GetComponent<SceneManager>()!;
        var gui = host.FindWithTag("GUIManager")!.GetComponent<GUIManager>()!;
        host.RunUntil(() => gui.guiActiveState == UIState.MainMenu, 5);
        host.Press(Anchor.X, Anchor.Y);
        if (!host.RunUntil(() => sm.state == SceneState.InGame, 1)) throw new InvalidOperationException("the race never started");
        race = sm;
        return host;
    }

    static void HoldStraight(HeadlessHost host) => host.DragTo(Anchor.X + 0.5f, Anchor.Y + DragLength);

    static void WithoutOpponents(HeadlessHost host, SceneManager race)
    {
        foreach (var enemy in race.enemies) SceneObject.Destroy(enemy);
        race.enemies.Clear();
        host.Step();
    }

    static void Place(SceneObject racer, Vector3 position)
    {
        racer.Transform.Position = position;
        racer.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    static string F(float v) => v.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The player dropped beside the course: how far it has fallen and how fast after each quarter second.</summary>
    static void FreeFall()
    {
        using var host = Started(out var race);
        WithoutOpponents(host, race);
        var player = host.FindWithTag("Player")!;
        Place(player, new Vector3(40, 0, 20));
        var body = player.GetComponent<RigidBody>()!;
        var line = "free fall (y, vy at 0.25 s steps):";
        for (var i = 0; i < 4; i++)
        {
            host.StepSeconds(0.25f);
            line += $"  {F(player.Transform.Position.Y)} {F(body.Velocity.Y)}";
        }
        Console.WriteLine(line);
    }

    /// <summary>Level one's first row of pads at z 90..94 and the gap behind it: the arc's top, where it lands and when.</summary>
    static void JumpArc()
    {
        using var host = Started(out var race);
        WithoutOpponents(host, race);
        var player = host.FindWithTag("Player")!;
        Place(player, new Vector3(0, 0.01f, 80));
        HoldStraight(host);
        var start = Time.GameTime;
        float top = 0, topZ = 0, lowOverGap = float.PositiveInfinity;
        var airborne = false;
        var landed = "never";
        host.RunUntil(() =>
        {
            var p = player.Transform.Position;
            if (p.Y > top) { top = p.Y; topZ = p.Z; }
            if (p.Z is > 94 and < 106) lowOverGap = MathF.Min(lowOverGap, p.Y);
            if (p.Y > 1) airborne = true;
            if (airborne && p.Y < 0.05f) { landed = $"z {F(p.Z)} at {F((float)(Time.GameTime - start))} s"; return true; }
            return false;
        }, 4);
        Console.WriteLine($"jump pad arc: top {F(top)} at z {F(topZ)}, lowest over the gap {F(lowOverGap)}, landed {landed}");
    }

    /// <summary>An opponent standing 2.5 ahead of the running player: the farthest they get apart and the player's speed after.</summary>
    static void KnockBack()
    {
        using var host = Started(out var race);
        var opponent = race.enemies[0];
        foreach (var other in race.enemies.Skip(1).ToList()) { SceneObject.Destroy(other); race.enemies.Remove(other); }
        Place(opponent, new Vector3(0, 0.01f, 2.5f));
        var player = host.FindWithTag("Player")!;
        HoldStraight(host);
        var start = Time.GameTime;
        float apart = 0, up = 0;
        host.RunUntil(() =>
        {
            apart = MathF.Max(apart, Vector3.Distance(opponent.Transform.Position, player.Transform.Position));
            up = MathF.Max(up, opponent.Transform.Position.Y);
            return Time.GameTime - start > 1;
        }, 2);
        Console.WriteLine($"knock-back: farthest apart {F(apart)}, the opponent's highest {F(up)}, after 1 s the player at z {F(player.Transform.Position.Z)}, the opponent at {F(opponent.Transform.Position.X)} {F(opponent.Transform.Position.Y)} {F(opponent.Transform.Position.Z)}");
    }
}
