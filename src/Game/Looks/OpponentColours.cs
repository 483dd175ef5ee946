using Engine;

/// <summary>
/// Opponents never wear the player's look: none carries its pattern or head piece, and one the course dressed in a
/// colour close to the look's body colour is given another, one far from the look and from every other opponent.
/// </summary>
public static class OpponentColours
{
    /// <summary>Colours nearer than this (in RGB, 0 to 1 a channel) read as the same colour from the race camera.</summary>
    public const float TooClose = 0.35f;

    static readonly Color[] Spares =
    [
        new(0.24f, 0.48f, 1f), new(0.24f, 0.8f, 0.35f), new(1f, 0.6f, 0.18f), new(0.61f, 0.36f, 1f),
        new(0.1f, 0.78f, 0.78f), new(0.95f, 0.83f, 0.23f), new(0.56f, 0.36f, 0.24f), new(0.55f, 0.55f, 0.6f),
    ];

    public static float Distance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    public static void KeepApartFrom(RunnerLook look, IReadOnlyList<SceneObject> opponents)
    {
        var taken = new List<Color>();
        var tints = new List<RendererTint?>();
        foreach (var o in opponents)
        {
            var tint = o.GetComponent<RendererTint>();
            tints.Add(tint);
            if (tint != null) taken.Add(tint.Color);
        }
        foreach (var tint in tints)
        {
            if (tint == null || Distance(tint.Color, look.Body) >= TooClose) continue;
            var best = tint.Color;
            var bestScore = -1f;
            foreach (var spare in Spares)
            {
                var score = Distance(spare, look.Body);
                foreach (var t in taken) score = MathF.Min(score, Distance(spare, t));
                if (score > bestScore) { bestScore = score; best = spare; }
            }
            taken.Add(best);
            tint.Color = best;
            tint.Apply();
        }
    }
}
