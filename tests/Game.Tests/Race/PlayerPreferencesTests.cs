/*
 * Checks the player's saved progress from three sides: the values PlayerPreferences caches, the
 * keys in the host's preferences, and the save file itself. Instance belongs to the running host,
 * so a host is started before it is read, and a second host on the same folder stands for the next
 * launch. Tests of damaged or extreme saves write the file before the host exists, so that its
 * first reading meets them. A StringWriter given as the log catches the messages about mended
 * values.
 */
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
        // This launch is already counted: the first start makes it 1, in the cached field and in
        // the store alike.
        Assert.Equal(1, prefs.launchCount);
        Assert.Equal(1, host.Prefs.GetInt("launch_count"));
        Assert.Same(prefs, PlayerPreferences.Instance);
    }

    [Fact]
    public void Each_start_of_the_game_is_one_more_launch_and_the_data_survives()
    {
        using var save = new TempDir();
        // One whole launch: the host is disposed on return, which ends that run before the next
        // one opens the same folder. The returned object is read afterwards, when its host is
        // gone.
        PlayerPreferences Launch(Action<PlayerPreferences> play)
        {
            using var host = TestHost.Start(dataDir: save.Path);
            var prefs = PlayerPreferences.Instance;
            play(prefs);
            host.Step();
            return prefs;
        }

        // 165 coins less 160 for the skin leaves the 5 that the third launch must find.
        var first = Launch(p => { p.GainCoins(165); Assert.True(p.BuySkin(1, 160)); Assert.True(p.WearSkin(1)); });
        var second = Launch(p => p.IncreaseLevel());
        var third = Launch(_ => { });

        // A new host gets a new object, so values seen in a later launch came from the save and
        // not from memory.
        Assert.NotSame(first, second);
        Assert.Equal(1, first.launchCount);
        Assert.Equal(3, third.launchCount);
        Assert.Equal(5, third.coins);
        Assert.Equal(2, third.GetLevel());
        Assert.Equal(1, third.selectedSkinIndex); // the look worn is read back: a choice is never forgotten
    }

    [Fact]
    public void Coins_add_to_the_cached_total_and_always_write()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;

        prefs.GainCoins(0);
        Assert.True(host.Prefs.HasKey("coin"));
        // The fallback of -1 would show if the key were missing; 0 means that a zero was really
        // written.
        Assert.Equal(0, host.Prefs.GetInt("coin", -1));

        prefs.GainCoins(3);
        prefs.GainCoins(4);
        Assert.Equal(7, prefs.coins);
        Assert.Equal(7, prefs.GetCoins());

        // UpdateCoins replaces the total instead of adding: 7 becomes -2, not 5. It takes a
        // negative as given; the range is enforced when a save is read.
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
        // The fallback is applied on reading only; the store keeps the name as given, and "unset"
        // would show that the key is missing.
        if (stored != null) Assert.Equal(stored, host.Prefs.GetString("player_name", "unset"));
    }

    // A value out of its range is mended alone, with one line naming it, and the file as read is kept beside the save
    // as a copy: the rest of the player's progress is never lost over one value.
    [Theory]
    [InlineData(0, 50, "level", 1, 50)]
    [InlineData(-2, 5, "level", 1, 5)]
    [InlineData(12, -1, "coin", 12, 0)]
    [InlineData(12, int.MinValue, "coin", 12, 0)]
    public void A_value_out_of_range_resets_that_key_alone_and_keeps_a_copy_of_the_file(int level, int coins, string key, int levelAfter, int coinsAfter)
    {
        using var save = new TempDir();
        var asRead = $$"""{ "ints": { "level": {{level}}, "coin": {{coins}}, "win_count": 11, "launch_count": 20 }, "strings": { "player_name": "Ann" } }""";
        save.Write(PersistentStore.FileName, asRead);
        var log = new StringWriter();
        var options = TestHost.Options("Scenes/Main", dataDir: save.Path);
        options.Log = log;
        using var host = new HeadlessHost(options);
        host.StepSeconds(1);

        var prefs = PlayerPreferences.Instance;
        // The launch count is 21 because the 20 read from the file is raised by this start.
        Assert.Equal((levelAfter, coinsAfter, 11, 21, "Ann"), (prefs.GetLevel(), prefs.coins, prefs.GetWinCount(), prefs.launchCount, prefs.GetPlayerName()));
        var line = Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.Contains($"\"{key}\" is", line);
        Assert.Contains("the rest of the save is kept", line);
        // The copy holds the text exactly as written above, so it has to be made before anything
        // is saved over it.
        Assert.Equal(asRead, File.ReadAllText(Assert.Single(Directory.GetFiles(save.Path, PersistentStore.FileName + ".before-repair-*"))));
        Assert.Empty(Directory.GetFiles(save.Path, PersistentStore.FileName + ".unreadable-*"));
        // The mended value is what the file now holds.
        var reread = new PersistentStore(save.Path, TextWriter.Null);
        Assert.Equal((levelAfter, coinsAfter), (reread.GetInt("level"), reread.GetInt("coin")));
    }

    [Fact]
    public void Negative_counters_are_mended_each_with_its_own_line_and_one_copy()
    {
        using var save = new TempDir();
        save.Write(PersistentStore.FileName, """{ "ints": { "level": 4, "coin": 9, "win_count": -3, "lose_count": -1, "launch_count": -7 } }""");
        var log = new StringWriter();
        var options = TestHost.Options(null, dataDir: save.Path);
        options.Log = log;
        using var host = new HeadlessHost(options);
        var prefs = PlayerPreferences.Instance;
        // Negative counts become 0, and the launch count then goes up for this start: -7 to 0 to
        // 1.
        Assert.Equal((4, 9, 0, 0, 1), (prefs.GetLevel(), prefs.coins, prefs.GetWinCount(), prefs.GetLoseCount(), prefs.launchCount));
        // Three keys are out of range, win_count, lose_count and launch_count, so three lines are
        // expected but a single copy of the file.
        Assert.Equal(3, log.ToString().TrimEnd().Split('\n').Length);
        Assert.Single(Directory.GetFiles(save.Path, PersistentStore.FileName + ".before-repair-*"));
    }

    [Fact]
    public void Counters_at_the_largest_a_count_holds_stay_there_through_a_win_and_the_next_launch_keeps_everything()
    {
        using var save = new TempDir();
        save.Write(PersistentStore.FileName, $$"""{ "ints": { "level": {{int.MaxValue}}, "win_count": {{int.MaxValue}}, "lose_count": {{int.MaxValue}}, "launch_count": {{int.MaxValue}}, "coin": 5000 } }""");
        using (var host = TestHost.Start(dataDir: save.Path))
        {
            var prefs = PlayerPreferences.Instance;
            // The start itself adds a launch; a plain increment could wrap int.MaxValue round to a
            // negative number, which the next start would mend to 0.
            Assert.Equal(int.MaxValue, prefs.launchCount);
            prefs.IncreaseLevel();
            prefs.IncreaseWinCount();
            prefs.IncreaseLoseCount();
            // 5000 plus int.MaxValue would overflow too; the total stops at int.MaxValue.
            prefs.GainCoins(int.MaxValue);
            host.Step();
        }
        var log = new StringWriter();
        var options = TestHost.Options(null, dataDir: save.Path);
        options.Log = log;
        using (new HeadlessHost(options))
        {
            var prefs = PlayerPreferences.Instance;
            Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
                (prefs.GetLevel(), prefs.GetWinCount(), prefs.GetLoseCount(), prefs.launchCount, prefs.coins));
        }
        // An empty log means that no value was mended: the largest count is itself within range.
        Assert.Equal("", log.ToString());
    }

    /// <summary>
    /// Both ends of the range for coins, 0 and MaxCoins, and the lowest level, 1, are among the
    /// cases; with the mending tests they pin the limits from either side.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, PlayerPreferences.MaxCoins)]
    [InlineData(12, 31)]
    [InlineData(12, 10_000_000)]    // any total a 32-bit count holds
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
    public void Banking_stops_at_the_largest_total_a_count_holds()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;
        // Leaves room for three coins, so of the 124 offered (4 * 31) only 3 are banked, and of
        // the next 5 none.
        prefs.UpdateCoins(PlayerPreferences.MaxCoins - 3);
        // What is banked is what the total grew by: the panel flies only that into the counter.
        Assert.Equal(3, prefs.GainCoins(4 * 31));
        Assert.Equal(PlayerPreferences.MaxCoins, prefs.coins);
        Assert.Equal(0, prefs.GainCoins(5));
        Assert.Equal(PlayerPreferences.MaxCoins, host.Prefs.GetInt("coin"));
    }

    [Fact]
    public void A_save_from_a_newer_version_plays_on_its_coins_and_level_and_keeps_its_version_and_what_it_alone_knows()
    {
        using var save = new TempDir("save");
        // The level, coins and launches must be usable, while version and seasonPass must come
        // through a save unchanged.
        File.WriteAllText(Path.Combine(save.Path, PersistentStore.FileName),
            """{ "version": 99, "ints": { "coin": 250, "level": 3, "launch_count": 7 }, "strings": {}, "seasonPass": { "tier": 4 } }""");
        using (var game = new Game.Tests.Race.RaceDriver(dataDir: save.Path))
        {
            game.UntilMenuSettles();
            Assert.Equal(250, PlayerPreferences.Instance.coins);
            Assert.Equal(3, PlayerPreferences.Instance.GetLevel());
            Assert.Equal("250", game.Ui("SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value);
            game.PressToStart();
            game.WithoutOpponents();
            // The race brings in one coin and ends in a death, so the save goes from 250 coins to
            // 251 once the panel is dismissed.
            game.Race.GainCoin(System.Numerics.Vector3.Zero);
            game.Race.Die();
            game.Until(() => game.Dimmed, 4, "the failure panel");
            game.TapResultButton();
            game.Seconds(0.5f);
        }
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(save.Path, PersistentStore.FileName)))!;
        Assert.Equal(99, (int)root["version"]!);
        Assert.Equal(4, (int)root["seasonPass"]!["tier"]!);
        Assert.Equal(251, (int)root["ints"]!["coin"]!);
        Assert.Equal(8, (int)root["ints"]!["launch_count"]!);
    }
}
