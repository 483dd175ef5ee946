using Engine;

public class PlayerPreferencesTests
{
    [Fact]
    public void A_first_launch_answers_the_defaults_and_counts_itself()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;

        Assert.Equal(0, prefs.coins);
        Assert.Equal(0, prefs.GetCoins());
        Assert.Equal(1, prefs.GetLevel());
        Assert.Equal(0, prefs.GetWinCount());
        Assert.Equal(0, prefs.GetLoseCount());
        Assert.Equal(0, prefs.selectedSkinIndex);
        Assert.Equal(1, prefs.launchCount);
        Assert.Equal(1, host.Prefs.GetInt("launch_count"));
        Assert.Same(prefs, PlayerPreferences.Instance);
    }

    [Fact]
    public void Each_start_of_the_game_is_one_more_launch_and_the_data_survives()
    {
        using var save = new TempDir();
        PlayerPreferences Launch(Action<PlayerPreferences> play)
        {
            using var host = TestHost.Start(dataDir: save.Path);
            var prefs = PlayerPreferences.Instance;
            play(prefs);
            host.Step();
            return prefs;
        }

        var first = Launch(p => { p.GainCoins(5); p.UpdateActiveSkin(2); });
        var second = Launch(p => p.IncreaseLevel());
        var third = Launch(_ => { });

        Assert.NotSame(first, second);
        Assert.Equal(1, first.launchCount);
        Assert.Equal(3, third.launchCount);
        Assert.Equal(5, third.coins);
        Assert.Equal(2, third.GetLevel());
        Assert.Equal(0, third.selectedSkinIndex); // the stored skin is written, never read back
    }

    [Fact]
    public void Coins_add_to_the_cached_total_and_always_write()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;

        prefs.GainCoins(0);
        Assert.True(host.Prefs.HasKey("coin"));
        Assert.Equal(0, host.Prefs.GetInt("coin", -1));

        prefs.GainCoins(3);
        prefs.GainCoins(4);
        Assert.Equal(7, prefs.coins);
        Assert.Equal(7, prefs.GetCoins());

        prefs.UpdateCoins(-2);
        Assert.Equal(-2, prefs.coins);
        Assert.Equal(-2, host.Prefs.GetInt("coin"));
    }

    [Fact]
    public void Counters_and_level_go_up_by_one()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;

        prefs.IncreaseLevel();
        prefs.IncreaseWinCount();
        prefs.IncreaseWinCount();
        prefs.IncreaseLoseCount();
        prefs.UpdateActiveSkin(4);

        Assert.Equal(2, host.Prefs.GetInt("level"));
        Assert.Equal(2, prefs.GetWinCount());
        Assert.Equal(1, host.Prefs.GetInt("lose_count"));
        Assert.Equal(4, host.Prefs.GetInt("active_skin"));
        Assert.Equal(4, prefs.selectedSkinIndex);
    }

    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("Ann", "Ann")]
    public void The_player_name_falls_back_to_Player(string? stored, string expected)
    {
        using var host = TestHost.Start();
        if (stored != null) PlayerPreferences.Instance.UpdatePlayerName(stored);

        Assert.Equal(expected, PlayerPreferences.Instance.GetPlayerName());
        if (stored != null) Assert.Equal(stored, host.Prefs.GetString("player_name", "unset"));
    }

    // Values the game cannot use would stop every launch (no course for level 0) or not fit the counter: such a
    // save is set aside as an unreadable one is, with one line, and the game starts from its defaults.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-2, 5)]
    [InlineData(-4, 0)]
    [InlineData(3, -1)]
    [InlineData(3, 10_000_000)]
    [InlineData(3, int.MaxValue)]
    public void A_save_with_a_level_or_a_total_out_of_range_is_set_aside_and_the_game_starts_from_defaults(int level, int coins)
    {
        using var save = new TempDir();
        save.Write(PersistentStore.FileName, $$"""{ "ints": { "level": {{level}}, "coin": {{coins}}, "launch_count": 7 } }""");
        var log = new StringWriter();
        var options = TestHost.Options("Scenes/Main", dataDir: save.Path);
        options.Log = log;
        using var host = new HeadlessHost(options);
        host.StepSeconds(1);

        Assert.Equal(1, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(0, PlayerPreferences.Instance.coins);
        Assert.Equal(1, PlayerPreferences.Instance.launchCount);
        Assert.Equal("Level1", host.Find("Level1")?.Name);
        Assert.Single(Directory.GetFiles(save.Path, PersistentStore.FileName + ".unreadable-*"));
        var line = Assert.Single(log.ToString().TrimEnd().Split('\n'), l => l.Contains("could not be read"));
        Assert.Contains(level < 1 ? "\"level\"" : "\"coin\"", line);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, PlayerPreferences.MaxCoins)]
    [InlineData(12, 31)]
    public void A_save_within_range_is_kept(int level, int coins)
    {
        using var save = new TempDir();
        save.Write(PersistentStore.FileName, $$"""{ "ints": { "level": {{level}}, "coin": {{coins}} } }""");
        using var host = new HeadlessHost(TestHost.Options(null, dataDir: save.Path));
        Assert.Equal(level, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(coins, PlayerPreferences.Instance.coins);
        Assert.Empty(Directory.GetFiles(save.Path, PersistentStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void The_total_stops_at_the_largest_the_counter_shows()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;
        prefs.UpdateCoins(PlayerPreferences.MaxCoins - 3);
        // What is banked is what the total grew by: the panel flies only that into the counter.
        Assert.Equal(3, prefs.GainCoins(4 * 31));
        Assert.Equal(PlayerPreferences.MaxCoins, prefs.coins);
        Assert.Equal(0, prefs.GainCoins(5));
        Assert.Equal(PlayerPreferences.MaxCoins, host.Prefs.GetInt("coin"));
    }
}
