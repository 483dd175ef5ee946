using Engine;

/// <summary>Hands out distinct opponent names from the shipped names list, each in a random typing style.</summary>
public sealed class NameGenerator
{
    const string NamesPath = "Util/EnemyNames";

    readonly string[] names;
    readonly int distinctCount;

    NameGenerator()
    {
        var text = ResourceStore.Current.LoadText(NamesPath) ?? throw new FileNotFoundException("...no file found - please check the configuration", NamesPath);
        names = text.Split('\n');
        distinctCount = new HashSet<string>(names, StringComparer.Ordinal).Count;
        ResourceStore.Current.Release(NamesPath);
    }

    /// <summary>One per run of the game: each host reads the list afresh.</summary>
    public static NameGenerator Instance => EngineContext.Current.Singleton(() => new NameGenerator());

    /// <summary><paramref name="count"/> distinct entries of the list, styled and without spaces.</summary>
    public string[] GetRandomEnemyNames(int count)
    {
        // Drawing distinct entries could never end when the list holds fewer of them than asked for.
        if (count > distinctCount)
            throw new ContentException($"{NamesPath}: the names list holds {distinctCount} distinct names, fewer than the {count} opponents of the level");
        var used = new HashSet<string>(StringComparer.Ordinal);
        var result = new string[count];
        for (var i = 0; i < count; i++)
        {
            string entry;
            do entry = names[Rng.Range(0, names.Length)];
            while (used.Contains(entry));
            used.Add(entry);
            result[i] = entry;
        }
        for (var i = 0; i < count; i++) result[i] = FormatEnemyName(result[i]).Replace(" ", "");
        return result;
    }

    /// <summary>
    /// One name typed in one of four styles: alternating case, all capitals, as written, or all small letters. The
    /// case is changed as in English whatever the player's language: a Turkish one would turn "i" into a dotted
    /// capital the font lacks.
    /// </summary>
    public string FormatEnemyName(string name)
    {
        var r = Rng.Range(0, 10);
        switch (r)
        {
            case 0:
                var chars = name.ToCharArray();
                for (var i = 0; i < chars.Length; i++) chars[i] = i % 2 == 0 ? char.ToUpperInvariant(chars[i]) : char.ToLowerInvariant(chars[i]);
                return new string(chars);
            case 1: return name.ToUpperInvariant();
            case >= 2 and <= 5: return name;
            default: return name.ToLowerInvariant();
        }
    }
}
