/*
 * Compares the fields of a Flapper before and after 30 randomly chosen operations and a few host
 * steps, then pins its constants. Fields and operations are both reached by reflection.
 */
using System.Reflection;
using Engine;
using Entities;

namespace Game.Tests.Character;

/// <summary>The wing rig only holds its data: none of its operations changes any of it.</summary>
[Collection("Host")]
public sealed class FlapperTests
{
    /// <summary>
    /// GetMethod looks these up by name, so each must stay a public method without parameters; a
    /// renamed one ends the test with a null reference.
    /// </summary>
    static readonly string[] Operations = ["FlyStart", "FlyStop", "SetWing", "AddWing", "DropWing", "ResetWing"];

    /// <summary>
    /// A collection is recorded by its count, since the same list would equal itself whatever was
    /// added. Inherited fields are left out.
    /// </summary>
    static List<(string Field, object? Value)> Snapshot(Flapper f) =>
        typeof(Flapper).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Select(x => (x.Name, x.GetValue(f) is System.Collections.ICollection c ? (object)c.Count : x.GetValue(f)))
            .ToList();

    [Fact]
    public void Its_six_operations_in_any_order_change_no_field()
    {
        using var host = TestHost.Start(seed: 3);
        var rig = new SceneObject("Wings").AddComponent<Flapper>();
        // One wing in the bucket gives a removal something to show up on.
        rig.WingsBucket.Add(new SceneObject("Wing"));
        var before = Snapshot(rig);
        Assert.Equal(8f, rig._curAngle);
        Assert.Equal(WingState.On, rig.wingState);

        for (var i = 0; i < 30; i++)
            typeof(Flapper).GetMethod(Operations[Rng.Range(0, Operations.Length)])!.Invoke(rig, null);
        host.Step(3);

        Assert.Equal(before, Snapshot(rig));
        Assert.Single(rig.WingsBucket);
    }

    [Fact]
    public void Its_constants_are_the_rigs_tuning()
    {
        // The comparison is exact, so retuning a constant means changing it here too.
        Assert.Equal((8f, -55f, 0.22f, 0.2f, 8f), (Flapper.MINAngle, Flapper.MAXAngle, Flapper.WingSpeed, Flapper.AddPosFactor, Flapper.RotateFactor));
        Assert.Equal((-0.11f, 0.85f, 0.85f, 0.35f, 0.14f, 10f),
            (Flapper.WingCloseAngle, Flapper.WingCloseScale, Flapper.WingOpenScaleM, Flapper.WingOnOffSpeed, Flapper.WingDropRate, Flapper.WingDropForce));
    }
}
