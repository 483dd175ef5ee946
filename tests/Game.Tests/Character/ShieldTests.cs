using Engine;
using Game.Tests.Race;

namespace Game.Tests.Character;

/// <summary>
/// How long a shield lasts. The runner stands in the main menu, where no barrel comes down the course to break
/// the shield early, and the pickups are put where it stands.
/// </summary>
public sealed class ShieldTests : IDisposable
{
    readonly RaceDriver _game = new();

    public void Dispose() => _game.Dispose();

    // A pickup where the runner stands; returns the time it was taken.
    double PickUp()
    {
        var pickup = _game.Add("Prefabs/Course/Shield", _game.Player.Transform.Position);
        _game.Until(() => pickup.Transform.LocalScale.X < 1, 0.5f, "the shield pickup");
        return _game.Now;
    }

    [Theory]
    [InlineData(0f)]   // one pickup
    [InlineData(3f)]   // a second pickup 3 s after the first renews it
    [InlineData(4.9f)] // and so does one just before it would have ended
    public void A_shield_ends_five_seconds_after_its_latest_pickup(float second)
    {
        _game.UntilMenuSettles();
        var collecter = _game.Player.GetComponent<CharCollecter>()!;
        var bubble = _game.Player.Transform.Find("Shield")!.SceneObject;
        var last = PickUp();
        if (second > 0)
        {
            var first = last;
            _game.Until(() => _game.Now >= first + second, second + 1, "the second pickup's time");
            last = PickUp();
            _game.Until(() => _game.Now >= first + 5.1, 6, "past the end of the first pickup's five seconds");
            Assert.True(collecter.IsShieldActive, "the first pickup's expiry ended the renewed shield");
        }

        _game.Until(() => _game.Now >= last + 4.9, 6, "almost five seconds after the latest pickup");
        Assert.True(collecter.IsShieldActive);
        Assert.True(bubble.ActiveSelf);
        _game.Until(() => _game.Now >= last + 5.1, 1, "five seconds after the latest pickup");
        Assert.False(collecter.IsShieldActive);
        Assert.False(bubble.ActiveSelf);
    }
}
