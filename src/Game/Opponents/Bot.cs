using System.Numerics;
using Engine;

/// <summary>
/// A steering brain for a racer: every physics step it picks a goal and turns it into a desired heading in
/// <see cref="rotation"/>. A weapon in range comes first; otherwise the nearest unreached platform or tower
/// well below it and no farther from the finish line; otherwise the finish line. It moves nothing itself.
/// </summary>
public sealed class Bot : Component, IOnStart, IOnPhysicsStep, IOnTriggerEnter, IOnTriggerExit
{
    // A goal must lie this far below the bot, so that it always heads downhill.
    const float MinDrop = 20;
    const float DeadBand = 2;
    const float NoCandidate = 100000;

    internal CharMovement? movement;
    internal SceneObject[] platforms = [];
    internal SceneObject[] towers = [];
    internal SceneObject finishLine = null!;
    internal readonly List<SceneObject> targetWings = new();
    internal readonly List<SceneObject> markedRoads = new();
    internal SceneObject? nextPlatform;
    internal float rotation = -1000;

    public void OnStart()
    {
        movement = GetComponent<CharMovement>();
        platforms = SceneObject.FindAllWithTag("Platform").ToArray();
        towers = SceneObject.FindAllWithTag("Tower").ToArray();
        finishLine = SceneObject.FindRequiredWithTag("FinishLine");
    }

    public void OnPhysicsStep()
    {
        if (!CheckForWings()) CheckForPlatforms();
    }

    internal bool CheckForWings()
    {
        if (targetWings.Count == 0) return false;
        SetRotation(GetDirection(targetWings[0]));
        return true;
    }

    internal void CheckForPlatforms()
    {
        if (nextPlatform != null)
        {
            if (nextPlatform != finishLine) SetRotation(GetDirection(nextPlatform));
            return;
        }

        var r = Rng.Range(0, 10);
        var (first, second) = r < 4 ? (platforms, towers) : (towers, platforms);
        var best = NoCandidate;
        var found = ChooseNearest(first, ref best);
        if (!found) ChooseNearest(second, ref best);

        var position = Transform.Position;
        if (Vector3.Distance(position, finishLine.Transform.Position) < best) nextPlatform = finishLine;
        if (nextPlatform != null) SetRotation(GetDirection(nextPlatform));
    }

    bool ChooseNearest(SceneObject[] candidates, ref float best)
    {
        var position = Transform.Position;
        var finish = finishLine.Transform.Position;
        var ownToFinish = Vector3.Distance(position, finish);
        var found = false;
        foreach (var candidate in candidates)
        {
            if (markedRoads.Contains(candidate) || candidate.Name == "StartPlatform") continue;
            var at = candidate.Transform.Position;
            if (at.Y > position.Y - MinDrop) continue;
            if (Vector3.Distance(at, finish) > ownToFinish) continue;
            var d = Vector3.Distance(position, at);
            if (d < best)
            {
                nextPlatform = candidate;
                best = d;
                found = true;
            }
        }
        return found;
    }

    internal float GetDirection(SceneObject target)
    {
        var from = Transform.Position;
        var to = target.Transform.Position;
        return (360 + MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f) % 360;
    }

    // Taken without wrapping: across 0 the band merely lets a small change through, which does no harm.
    internal void SetRotation(float rotation)
    {
        if (MathF.Abs(rotation - this.rotation) > DeadBand) this.rotation = rotation;
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.GetComponent<Weapon>() != null) targetWings.Add(o);
        if (o.CompareTag("Platform") && !markedRoads.Contains(o)) Mark(o);
        if (o.CompareTag("Tower") && !markedRoads.Contains(o)) Mark(o);
    }

    void Mark(SceneObject road)
    {
        markedRoads.Add(road);
        nextPlatform = null;
    }

    public void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (o.GetComponent<Weapon>() != null) targetWings.Remove(o);
    }
}
