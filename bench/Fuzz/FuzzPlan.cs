using Engine;

namespace Bench.Fuzz;

/// <summary>What is fuzzed: the content folder, the save, or the settings beside it.</summary>
public enum FuzzTarget { Content, Save, Settings }

/// <summary>
/// Which case breaks which file how: case <c>n</c> of a seed is always the same mutation, so a worker can make it
/// and the parent can name it again after the worker died on it.
/// </summary>
public sealed class FuzzPlan
{
    static readonly MutationKind[] SaveKinds = Enum.GetValues<MutationKind>().Where(k => k != MutationKind.MissingReference).ToArray();

    readonly string _contentRoot;
    readonly string[] _files;
    readonly HashSet<string> _paths;

    public FuzzPlan(int seed, string contentRoot, byte[] save, byte[] settings)
    {
        Settings = settings;
        Seed = seed;
        _contentRoot = contentRoot;
        Save = save;
        _files = Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Where(f => !f.EndsWith(".md", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();
        _paths = _files.Select(ResourcePath).ToHashSet();
    }

    public int Seed { get; }
    /// <summary>The unbroken save the save cases start from.</summary>
    public byte[] Save { get; }
    /// <summary>The unbroken settings the settings cases start from.</summary>
    public byte[] Settings { get; }

    /// <summary>The file a save or settings case breaks.</summary>
    public static string FileOf(FuzzTarget target) => target == FuzzTarget.Settings ? SettingsFile.FileName : PersistentStore.FileName;
    public IReadOnlyList<string> Files => _files;

    /// <summary>A file's resource path: its name in the content folder without the extension.</summary>
    public static string ResourcePath(string file)
    {
        foreach (var ext in new[] { ".sprite.json", ".sfx.json", ".material.json", ".json", ".txt", ".png", ".wav" })
            if (file.EndsWith(ext, StringComparison.Ordinal)) return file[..^ext.Length];
        return file;
    }

    // The runtime's own hash is seeded anew in every process; the plan must agree across processes.
    static int Mix(int a, int b, int c)
    {
        var x = (ulong)(uint)a * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)b * 0xBF58476D1CE4E5B9UL ^ (ulong)(uint)c * 0x94D049BB133111EBUL;
        x ^= x >> 31; x *= 0xD6E8FEB86659FD93UL; x ^= x >> 32;
        return (int)(x & int.MaxValue);
    }

    public Mutation Make(FuzzTarget target, int index)
    {
        var rng = new Random(Mix(Seed, (int)target, index));
        if (target != FuzzTarget.Content)
        {
            // Every kind in turn, then the random generator picks where.
            var kind = SaveKinds[index % SaveKinds.Length];
            var (name, bytes) = target == FuzzTarget.Save ? (PersistentStore.FileName, Save) : (SettingsFile.FileName, Settings);
            for (var attempt = 0; ; attempt++)
            {
                if (Mutator.Apply(kind, name, bytes, rng, _ => false) is { } m) return m;
                if (attempt > 20) return Mutator.Apply(MutationKind.FlipBytes, name, bytes, rng, _ => false)!;
            }
        }
        var kinds = Enum.GetValues<MutationKind>();
        var k = kinds[index % kinds.Length];
        // Files in a random order, until one has what this kind breaks (few files refer to others).
        var candidates = _files.Where(f => Mutator.Applies(k, f)).ToArray();
        rng.Shuffle(candidates);
        foreach (var file in candidates)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_contentRoot, file));
            if (Mutator.Apply(k, file, bytes, rng, p => _paths.Contains(p)) is { } m) return m;
        }
        throw new InvalidOperationException($"no file of the content can take a {k}");
    }
}
