using System.Diagnostics;
using Engine;

/// <summary>What the looks, the keys and the chest keep in the save: bought atomically, read back, paid once.</summary>
public sealed class LooksSaveTests
{
    [Fact]
    public async Task Killing_the_game_in_the_middle_of_purchases_leaves_the_coins_and_the_looks_both_taken_or_neither()
    {
        using var dir = new TempDir();
        var tool = Path.Combine(AppContext.BaseDirectory, "PurchaseCrash.dll");
        var rng = new Random(5);
        var purchasesSeen = new HashSet<int>();
        for (var round = 0; round < 10; round++)
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{tool}\" \"{dir.Path}\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
            Assert.Equal("saving", await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
            await Task.Delay(rng.Next(5, 80));
            p.Kill(); // SIGKILL: no handler, no flush
            p.WaitForExit();
            var log = new StringWriter();
            var store = new PersistentStore(dir.Path, log);
            Assert.Equal("", log.ToString());
            var owned = store.GetInt("skin") | 1;
            var spent = Enumerable.Range(0, Looks.All.Count).Where(i => (owned & (1 << i)) != 0).Sum(i => Looks.All[i].Price);
            Assert.Equal(100_000, store.GetInt("coin") + spent);
            purchasesSeen.Add(owned);
        }
        Assert.True(purchasesSeen.Count > 1, "every kill found the same save: the purchases never ran");
    }

    [Theory]
    [InlineData(2, 0b101, 2)]   // owned and worn: read back
    [InlineData(3, 0b101, 0)]   // worn but not owned (a save edited by hand): the first look
    [InlineData(40, 0b101, 0)]  // a look this version does not have
    [InlineData(-1, 0b101, 0)]
    public void The_worn_look_is_read_back_at_the_next_launch_when_it_is_still_owned(int worn, int owned, int expected)
    {
        using var save = new TempDir();
        using (var first = TestHost.Start(dataDir: save.Path))
        {
            first.Prefs.SetInt("skin", owned);
            first.Prefs.SetInt("active_skin", worn);
            first.Step();
        }
        using var host = TestHost.Game(dataDir: save.Path);
        Assert.Equal(expected, PlayerPreferences.Instance.selectedSkinIndex);
        host.StepSeconds(0.5f);
        Assert.Equal(Looks.All[expected].Name, LookOutfitter.LookOf(host.FindWithTag("Player")!)!.Name);
    }

    [Fact]
    public void A_purchase_is_refused_without_the_coins_and_for_a_look_owned_already_or_unknown()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;
        prefs.UpdateCoins(159);
        Assert.False(prefs.BuySkin(1, 160));
        Assert.Equal(159, prefs.coins);
        Assert.False(prefs.OwnsSkin(1));
        prefs.UpdateCoins(500);
        Assert.True(prefs.BuySkin(1, 160));
        Assert.False(prefs.BuySkin(1, 160));
        Assert.False(prefs.BuySkin(Looks.All.Count, 0));
        Assert.Equal(340, prefs.coins);
        Assert.False(prefs.WearSkin(2)); // not owned
        Assert.True(prefs.WearSkin(1));
        Assert.Equal(1, host.Prefs.GetInt("active_skin"));
    }

    [Fact]
    public void The_prices_rise_from_the_first_look_to_the_last()
    {
        Assert.True(Looks.All.Count >= 10);
        Assert.Equal(0, Looks.All[0].Price);
        for (var i = 2; i < Looks.All.Count; i++) Assert.True(Looks.All[i].Price > Looks.All[i - 1].Price, Looks.All[i].Name);
        // Each look differs from every other in at least two of colour, pattern and piece.
        for (var a = 0; a < Looks.All.Count; a++)
            for (var b = a + 1; b < Looks.All.Count; b++)
            {
                var (x, y) = (Looks.All[a], Looks.All[b]);
                var differ = (OpponentColours.Distance(x.Body, y.Body) > 0.3f ? 1 : 0) + (x.Pattern != y.Pattern ? 1 : 0) + (x.Piece != y.Piece ? 1 : 0);
                Assert.True(differ >= 2, $"{x.Name} and {y.Name} are too alike");
            }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("Zoë\u0007\t!", "Zoë!")]            // a control character is no letter the label can show
    [InlineData("名前Bob", "Bob")]                   // nor are letters beyond the font's
    [InlineData("Abcdefghijklmnop", "Abcdefghijkl")] // twelve at most
    [InlineData("Abcdefghijk  m", "Abcdefghijk")]    // no space left at the end by the cut
    public void A_name_keeps_the_letters_the_font_has_and_a_sensible_length(string typed, string kept) =>
        Assert.Equal(kept, PlayerName.Clean(typed));

    [Fact]
    public void An_empty_name_answers_Player_again()
    {
        using var host = TestHost.Start();
        PlayerPreferences.Instance.SetPlayerName("   ");
        Assert.Equal("Player", PlayerPreferences.Instance.GetPlayerName());
    }
}

/// <summary>What a won race pays beyond its coins: the place bonus, the keys and the chest.</summary>
public sealed class LevelRewardsTests
{
    const int None = 1; // only the first look owned

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 25)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void The_place_bonus_is_most_for_first(int place, int bonus) =>
        Assert.Equal(bonus, LevelRewards.For(3, place, true, 0, None).PlaceBonus);

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(4, true, true)]
    [InlineData(4, false, false)] // lost once before: no key
    [InlineData(3, true, false)]
    [InlineData(5, true, false)]  // the boss level opens the chest instead
    [InlineData(12, true, true)]
    public void A_key_goes_to_an_even_level_of_the_block_won_at_the_first_try(int level, bool firstTry, bool key) =>
        Assert.Equal(key, LevelRewards.For(level, 3, firstTry, 0, None).KeyWon);

    [Theory]
    [InlineData(0, None, 30, LevelRewards.NoLook)]
    [InlineData(1, None, 90, LevelRewards.NoLook)]
    [InlineData(2, None, 0, 1)]           // a full chest: the cheapest look not yet owned
    [InlineData(2, 0b1011, 0, 2)]
    [InlineData(2, 0b11111, 150, LevelRewards.NoLook)] // the next look is dearer than the chest is worth: coins
    public void The_chest_grows_with_the_blocks_keys(int keys, int owned, int coins, int look)
    {
        var r = LevelRewards.For(10, 1, true, keys, owned);
        Assert.True(r.OpensChest);
        Assert.Equal(coins, r.ChestCoins);
        Assert.Equal(look, r.ChestLook);
    }

    [Fact]
    public void Banked_rewards_count_keys_in_their_own_block_and_the_chest_takes_them()
    {
        using var host = TestHost.Start();
        var prefs = PlayerPreferences.Instance;
        prefs.BankLevelRewards(LevelRewards.For(2, 1, true, 0, None));
        prefs.BankLevelRewards(LevelRewards.For(4, 1, true, prefs.GetBlockKeys(4), None));
        Assert.Equal(2, prefs.GetBlockKeys(5));
        Assert.Equal(0, prefs.GetBlockKeys(6)); // the keys belong to levels 1 to 5 only
        Assert.Equal(80, prefs.coins);
        var chest = LevelRewards.For(5, 2, true, prefs.GetBlockKeys(5), prefs.OwnedSkins);
        prefs.BankLevelRewards(chest);
        Assert.True(prefs.OwnsSkin(chest.ChestLook));
        Assert.Equal(105, prefs.coins);
        Assert.Equal(0, prefs.GetBlockKeys(6));
        // A chest whose look was owned by the time it is banked pays its coins instead.
        prefs.BankLevelRewards(chest);
        Assert.Equal(105 + 25 + 150, prefs.coins);
    }
}
