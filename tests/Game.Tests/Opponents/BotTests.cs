/*
 * Checks which object a Bot heads for and when its heading changes, in a bare host with
 * hand-placed markers in place of a course. Each test starts the host, creates its markers and
 * bots, and steps; the step makes the choice, which is read from nextPlatform and rotation.
 * Contact works through the bot's trigger sphere: a platform touched goes into markedRoads and a
 * weapon into targetWings, and both lists affect later choices. Distances are worked out so that
 * just one rule decides each case.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Opponents;

public sealed class BotTests
{
    const float Step = 0.02f;

    /// <summary>
    /// Has a tag and a position but no collider, so a bot can choose it and yet not touch it. Tests
    /// that need contact add a box themselves.
    /// </summary>
    static SceneObject Marker(string name, string tag, Vector3 position)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        return o;
    }

    static SceneObject Finish(Vector3 position) => Marker("FinishLine", "FinishLine", position);

    /// <summary>A racer-like body with the bot and a trigger sphere for its range; the engine's gravity left off so it stays put.</summary>
    static Bot MakeBot(Vector3 position, float range = 2)
    {
        var o = new SceneObject("Bot") { Tag = "Enemy" };
        o.Transform.Position = position;
        // The body and the trigger are added before the Bot, so they are already there when it
        // joins the object.
        o.AddComponent(new RigidBody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = range, IsTrigger = true });
        return o.AddComponent<Bot>();
    }

    /// <summary>
    /// The expected heading in degrees, with height ignored: 0 points along +Z and 90 along +X.
    /// Adding 360 before the remainder keeps it from going negative, so a target 3 to the left
    /// gives -90 and then 270.
    /// </summary>
    static float Heading(Vector3 from, Vector3 to) => (360 + MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f) % 360;

    /// <summary>
    /// The bot stands at height 40, so a drop of 20 puts the candidate at height 20, which is still
    /// accepted, and a drop of 19 puts it at 21, which is not. The last row passes on tag, drop and
    /// distance, and only its name rules it out.
    /// </summary>
    [Theory]
    [InlineData("Platform", "Platform", 20f, 10f, true)]
    [InlineData("Tower", "Tower", 25f, 10f, true)]
    [InlineData("Platform", "Platform", 19f, 10f, false)] // not far enough below
    [InlineData("Platform", "Platform", 25f, -5f, false)] // farther from the finish line than the bot, however near
    [InlineData("StartPlatform", "Platform", 25f, 10f, false)]
    public void A_goal_lies_at_least_20_units_below_and_no_farther_from_the_finish_else_the_finish_line_is_the_goal(
        string name, string tag, float drop, float z, bool chosen)
    {
        using var host = TestHost.Start(frameTime: Step);
        var finish = Finish(new Vector3(0, 0, 420));
        var road = Marker(name, tag, new Vector3(10, 40 - drop, z));
        var bot = MakeBot(new Vector3(0, 40, 0));

        host.Step();

        Assert.Same(chosen ? road : finish, bot.nextPlatform);
        var goal = chosen ? road.Transform.Position : finish.Transform.Position;
        Assert.Equal(Heading(bot.Transform.Position, goal), bot.rotation, 4);
    }

    /// <summary>
    /// From the bot the three lie about 72, 47 and 69 units away. The nearest is created second, so
    /// taking the first or the last of the list would fail.
    /// </summary>
    [Fact]
    public void The_nearest_candidate_of_a_list_wins()
    {
        using var host = TestHost.Start(frameTime: Step);
        Finish(new Vector3(0, 0, 420));
        Marker("Far", "Platform", new Vector3(0, 0, 60));
        var near = Marker("Near", "Platform", new Vector3(-30, 10, 20));
        Marker("Farther", "Platform", new Vector3(40, 0, 40));
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.Same(near, bot.nextPlatform);
        Assert.Equal(Heading(bot.Transform.Position, near.Transform.Position), bot.rotation, 4);
    }

    /// <summary>
    /// Both markers are low enough to be goals, the tower about 32 units away and the platform
    /// about 108. Were the lists compared by distance, the tower would win for every bot.
    /// </summary>
    [Fact]
    public void Platforms_are_searched_first_four_times_in_ten_and_the_other_list_only_when_the_first_has_nothing()
    {
        using var host = TestHost.Start(frameTime: Step, seed: 7);
        Finish(new Vector3(0, 0, 420));
        var platform = Marker("FarPlatform", "Platform", new Vector3(0, 0, 100));
        var tower = Marker("NearTower", "Tower", new Vector3(0, 10, 10));
        // These bots have no body or trigger, as only their choice is tested. The fixed seed gives
        // the same 400 draws in each run; four in ten would be 160 bots, and the range below
        // allows 132 to 188.
        var bots = Enumerable.Range(0, 400).Select(_ => new SceneObject("Bot") { Tag = "Enemy" }.AddComponent<Bot>()).ToList();
        // From height 0 neither marker would be 20 units below, so the bots are raised before the
        // step that chooses.
        foreach (var b in bots) b.Transform.Position = new Vector3(0, 40, 0);

        host.Step();

        Assert.All(bots, b => Assert.True(b.nextPlatform == platform || b.nextPlatform == tower));
        var platformShare = bots.Count(b => b.nextPlatform == platform) / (float)bots.Count;
        Assert.InRange(platformShare, 0.33f, 0.47f); // the nearer tower does not beat a platform searched first
    }

    /// <summary>
    /// The candidate is 50 units below the bot and about 32 from the finish, against the bot's 50,
    /// so it passes both of those tests. It loses because it is about 78 units from the bot and the
    /// finish line only 50.
    /// </summary>
    [Fact]
    public void A_candidate_beyond_a_nearer_finish_line_loses_to_it()
    {
        using var host = TestHost.Start(frameTime: Step);
        var finish = Finish(new Vector3(0, 0, 30));
        Marker("Beyond", "Platform", new Vector3(0, -10, 60)); // near the finish, but farther from the bot than it
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.Same(finish, bot.nextPlatform);
    }

    [Fact]
    public void While_the_finish_line_is_the_goal_the_heading_holds()
    {
        using var host = TestHost.Start(frameTime: Step);
        var finish = Finish(new Vector3(0, 0, 420));
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.Same(finish, bot.nextPlatform);
        var heading = bot.rotation;

        // From here the finish line lies at about 347 degrees, 13 away from the old heading of 0.
        // That is far over the two-degree limit, so the limit can't be what holds the heading.
        bot.Transform.Position = new Vector3(100, 40, 0);
        host.Step(3);

        Assert.Equal(heading, bot.rotation);
    }

    [Theory]
    [InlineData(10f, 12f, 10f)]
    [InlineData(10f, 8f, 10f)]
    [InlineData(10f, 12.5f, 12.5f)]
    [InlineData(359f, 1f, 1f)] // no wrap: 358 degrees apart
    [InlineData(-1000f, 0f, 0f)] // the first heading always applies
    public void Heading_changes_of_two_degrees_or_less_are_ignored(float current, float proposed, float result)
    {
        // The host is not stepped in this test, so nothing but SetRotation changes the heading.
        using var host = TestHost.Start(frameTime: Step);
        var bot = MakeBot(Vector3.Zero);
        bot.rotation = current;
        bot.SetRotation(proposed);
        Assert.Equal(result, bot.rotation);
    }

    [Fact]
    public void A_goal_drifting_by_under_two_degrees_leaves_the_heading_alone()
    {
        using var host = TestHost.Start(frameTime: Step);
        Finish(new Vector3(0, 0, 420));
        var road = Marker("Road", "Platform", new Vector3(0, 0, 100));
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.Equal(0f, bot.rotation);

        road.Transform.Position = new Vector3(3, 0, 100); // 1.7 degrees to the right
        host.Step();
        Assert.Equal(0f, bot.rotation);
        // The change is measured from the heading kept, 0, and not from the 1.7 degrees turned
        // down before. Measured from that, this would be a change of only 0.6 and would be ignored
        // too.
        road.Transform.Position = new Vector3(4, 0, 100); // 2.3 degrees
        host.Step();
        Assert.Equal(Heading(bot.Transform.Position, road.Transform.Position), bot.rotation, 4);
    }

    /// <summary>
    /// The kinematic body keeps the weapon where the test puts it, and the box gives the bot's
    /// trigger something to overlap.
    /// </summary>
    static SceneObject LandedWeapon(Vector3 position)
    {
        var o = new SceneObject("Wings");
        o.Transform.Position = position;
        o.AddComponent(new RigidBody { IsKinematic = true });
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        o.AddComponent<Weapon>();
        return o;
    }

    [Fact]
    public void A_weapon_in_range_takes_the_heading_and_holds_off_the_goal_choice_until_it_leaves()
    {
        using var host = TestHost.Start(frameTime: Step);
        Finish(new Vector3(0, 0, 420));
        var road = Marker("Road", "Platform", new Vector3(0, 0, 100));
        var ledge = Marker("Ledge", "Platform", new Vector3(50, 40, 50)); // level with the bot: never a goal itself
        ledge.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
        var bot = MakeBot(new Vector3(0, 40, 0), range: 5);
        // Starts 50 units away, far outside the range of 5, so the first choice is made without
        // it.
        var weapon = LandedWeapon(new Vector3(50, 40, 0));
        host.Step();
        Assert.Same(road, bot.nextPlatform);
        Assert.Equal(0f, bot.rotation);

        weapon.Transform.Position = new Vector3(-3, 40, 0);
        Assert.True(host.RunUntil(() => bot.targetWings.Count > 0, 0.1f));
        // One more step after the weapon enters the list, so that the heading has followed it: 3
        // units to the left is 270 degrees.
        host.Step();
        Assert.Equal(new[] { weapon }, bot.targetWings);
        Assert.Equal(270f, bot.rotation, 3);

        ledge.Transform.Position = new Vector3(0, 40, 3); // reaching a platform clears the goal...
        Assert.True(host.RunUntil(() => bot.markedRoads.Count > 0, 0.1f));
        host.Step(3);
        Assert.Null(bot.nextPlatform); // ...and no new one is chosen while the weapon leads
        Assert.Equal(270f, bot.rotation, 3);

        // Out of range again. The road was not touched, so it can still be chosen, while the ledge
        // is marked and level with the bot.
        weapon.Transform.Position = new Vector3(50, 40, 0);
        Assert.True(host.RunUntil(() => bot.targetWings.Count == 0, 0.1f));
        host.Step();
        Assert.Same(road, bot.nextPlatform);
        Assert.Equal(0f, bot.rotation);
    }

    [Fact]
    public void Reaching_a_platform_marks_it_once_and_clears_the_goal_only_the_first_time()
    {
        using var host = TestHost.Start(frameTime: Step);
        Finish(new Vector3(0, 0, 420));
        var ledge = Marker("Ledge", "Platform", new Vector3(0, 40, 20)); // level with the bot: never a goal itself
        ledge.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) });
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.NotNull(bot.nextPlatform);

        // The ledge's box reaches from z 18 to 22, so the bot now stands within it; from z 0 it
        // was out of the range of 2.
        bot.Transform.Position = new Vector3(0, 40, 19);
        host.Step(); // the overlap begins after this step's choice, so the cleared goal shows until the next
        Assert.Equal(new[] { ledge }, bot.markedRoads);
        Assert.Null(bot.nextPlatform);
        host.Step();
        Assert.NotNull(bot.nextPlatform);

        // Steps away long enough for the overlap to end, so that coming back is a second contact
        // and not the first one continuing.
        bot.Transform.Position = new Vector3(0, 40, 0);
        host.Step(2);
        bot.Transform.Position = new Vector3(0, 40, 19);
        host.Step();
        Assert.Equal(new[] { ledge }, bot.markedRoads);
        Assert.NotNull(bot.nextPlatform);
    }

    [Fact]
    public void A_reached_platform_is_never_chosen_again()
    {
        using var host = TestHost.Start(frameTime: Step);
        var finish = Finish(new Vector3(0, 0, 420));
        var road = Marker("Road", "Platform", new Vector3(0, 0, 100));
        road.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) });
        var bot = MakeBot(new Vector3(0, 40, 0));
        host.Step();
        Assert.Same(road, bot.nextPlatform);

        bot.Transform.Position = new Vector3(0, 40, 100);
        host.Step(); // above it, out of range
        // One unit above the road, whose box top is at 0.5, so the trigger of radius 2 touches it.
        bot.Transform.Position = new Vector3(0, 1, 100);
        host.Step();
        // From here the road is again 40 units below, nearer the finish than the bot and the
        // nearest candidate. Only its having been reached keeps it from being chosen.
        bot.Transform.Position = new Vector3(0, 40, 50);
        host.Step(2);

        Assert.Same(finish, bot.nextPlatform);
    }
}
