/*
 * Checks the opponents' names that NameGenerator draws from the text list Util/EnemyNames, one
 * entry a line: how many, how they differ, how they are styled, and how a bad list fails. Most
 * tests write a short list of their own with WithNames, which starts a host on that folder before
 * NameGenerator.Instance is used.
 */
using Engine;

namespace Game.Tests.Opponents;

public sealed class NameGeneratorTests : IDisposable
{
    /// <summary>
    /// Deleted only after the test, when its host has already been disposed by its own using.
    /// </summary>
    readonly List<TempDir> _folders = new();

    public void Dispose() => _folders.ForEach(f => f.Dispose());

    HeadlessHost WithNames(string list, int seed = 1)
    {
        var dir = new TempDir("content");
        _folders.Add(dir);
        dir.Write("Util/EnemyNames.txt", list);
        return TestHost.Start(seed: seed, contentRoot: dir.Path);
    }

    [Fact]
    public void Names_of_a_level_are_distinct_raw_entries_without_spaces()
    {
        using var host = TestHost.Start(seed: 5);
        var raw = ResourceStore.Current.LoadText("Util/EnemyNames")!.Split('\n');
        Assert.True(raw.Distinct().Count() >= 150);
        var names = NameGenerator.Instance.GetRandomEnemyNames(7);
        Assert.Equal(7, names.Length);
        Assert.All(names, n => Assert.DoesNotContain(' ', n));
        // Compared in lower case because the styles change the case: "Ann" and "ANN" would be the
        // same name twice.
        Assert.Equal(7, names.Select(n => n.ToLowerInvariant()).Distinct().Count());
        Assert.Empty(NameGenerator.Instance.GetRandomEnemyNames(0));
    }

    /// <summary>
    /// Asks for as many names as there are, so the draw has to get past repeats until it has found
    /// each one.
    /// </summary>
    [Fact]
    public void Asking_for_every_distinct_entry_returns_all_of_them()
    {
        using var host = WithNames("Ann\nBo\nCy");
        var names = NameGenerator.Instance.GetRandomEnemyNames(3);
        Assert.Equal(new[] { "ann", "bo", "cy" }, names.Select(n => n.ToLowerInvariant()).OrderBy(n => n));
    }

    [Fact]
    public void A_spaced_name_comes_out_in_one_of_the_four_styles()
    {
        using var host = WithNames("Sky Rider");
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) seen.Add(NameGenerator.Instance.GetRandomEnemyNames(1)[0]);
        // The mixed style puts capitals at even positions, counted with the space still in: S0 k1
        // Y2, the space 3, R4 i5 D6. That is why Y and R are both capitals.
        Assert.Equal(new[] { "SKYRIDER", "SkYRiDeR", "SkyRider", "skyrider" }, seen.OrderBy(s => s, StringComparer.Ordinal));
    }

    [SkippableFact]
    public void Names_change_case_as_in_English_under_a_Turkish_locale()
    {
        var turkish = new System.Globalization.CultureInfo("tr-TR");
        Skip.If("i".ToUpper(turkish) == "I", "this system has no Turkish case rules to try");
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = turkish;
        try
        {
            using var host = WithNames("Biscuit\nBISCUIT");
            var seen = new HashSet<string>();
            for (var i = 0; i < 300; i++) seen.UnionWith(NameGenerator.Instance.GetRandomEnemyNames(2));
            Assert.Equal(new[] { "BISCUIT", "BiScUiT", "Biscuit", "biscuit" }, seen.OrderBy(s => s, StringComparer.Ordinal));
        }
        finally
        {
            // Put back even when a check fails, or later tests on this thread would run under
            // Turkish rules.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_trailing_line_feed_is_an_empty_entry()
    {
        // Splits into "Ann" and "", and asking for two names brings out both.
        using var host = WithNames("Ann\n");
        var names = NameGenerator.Instance.GetRandomEnemyNames(2);
        Assert.Contains("", names);
    }

    [Fact]
    public void More_opponents_than_distinct_names_fail_naming_the_list_instead_of_hanging()
    {
        // Three lines but only two distinct names, so a third can't be found.
        using var host = WithNames("Ann\nAnn\nBo");
        var e = Assert.Throws<ContentException>(() => NameGenerator.Instance.GetRandomEnemyNames(3));
        Assert.Contains("Util/EnemyNames", e.Message);
    }

    [Fact]
    public void A_missing_list_fails_the_generator()
    {
        // Declared before the host, so it is disposed after it.
        using var empty = new TempDir();
        using var host = TestHost.Start(contentRoot: empty.Path);
        // The host starts without the list; the failure comes when the generator is first asked
        // for.
        Assert.Throws<FileNotFoundException>(() => NameGenerator.Instance);
    }
}
