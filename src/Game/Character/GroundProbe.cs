using Engine;
using System.Numerics;

/// <summary>The racers' ground test: a 1-unit ray straight down that must find a collider tagged "Platform" among all its hits.</summary>
internal sealed class GroundProbe
{
    RayHit[] hits = new RayHit[16];

    public bool IsFalling(Vector3 position)
    {
        int count;
        while ((count = PhysicsQueries.RaycastAll(position, -Vector3.UnitY, 1f, hits)) == hits.Length)
            hits = new RayHit[hits.Length * 2];
        for (var i = 0; i < count; i++)
            if (hits[i].Collider.SceneObject.CompareTag("Platform")) return false;
        return true;
    }
}
