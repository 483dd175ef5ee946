using Engine;
using System.Text.Json;

/// <summary>
/// The real app in a real window plays three races by itself, through the same pointer a player uses: a win
/// that advances, a loss that replays the level, a win; it taps each result panel's button and quits once
/// the menu is back. The save and the pictures of each screen are what a player would have.
/// </summary>
[Collection("Host")]
public sealed class PlaythroughWindowTests
{
    [SkippableFact]
    public void Win_lose_win_advances_twice_banks_coins_and_pictures_every_screen()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        // The autopilot wins most races, not every one: a run in which it lost a race it meant to win is
        // played again on the next seed, three runs at most. A loss meant as one always is (it runs off the course).
        string data = "", shots = "", saved = "";
        JsonElement ints = default;
        for (var run = 1; ; run++)
        {
            data = Path.Combine(dir.Path, $"data{run}");
            shots = Path.Combine(dir.Path, $"shots{run}");
            var (status, errors) = AppProcess.Run(TimeSpan.FromMinutes(6),
                "--size", "450x975", "--autoplay", "win,lose,win", "--seed", (4 + run).ToString(), "--data-dir", data, "--shots", shots, "--mute", "--frame-time", "0.0166667", "--frames", "20000");
            // 0 when the races ended as planned; a win the autopilot meant and lost exits with its own status.
            Assert.True(status is 0 or AutoPilot.OffPlanExitStatus, $"exit {status}: {errors}");
            using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            saved = save.RootElement.GetRawText();
            ints = save.RootElement.GetProperty("ints").Clone();
            if (Int(ints, "win_count") + Int(ints, "lose_count") != 3) Assert.Fail($"not three races: {saved}");
            Assert.True((status == 0) == (Int(ints, "win_count") == 2), $"exit {status} after {saved}");
            if (Int(ints, "win_count") == 2 || run == 3) break;
        }
        Assert.True(Int(ints, "level") == 3, saved);
        Assert.True(Int(ints, "win_count") == 2, saved);
        Assert.True(Int(ints, "lose_count") == 1, saved);
        Assert.Equal(1, Int(ints, "launch_count"));
        Assert.True(Int(ints, "coin") > 0, "no coins banked");

        // One report as each race starts and one as it ends, in the order played.
        var reports = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["game_started", "game_finished", "game_started", "game_finished", "game_started", "game_finished"],
            reports.Select(r => r.GetProperty("event").GetString()));
        Assert.Equal([true, false, true], reports.Where((_, i) => i % 2 == 1).Select(r => r.GetProperty("level_complete").GetBoolean()));
        Assert.Equal(["1", "2", "2"], reports.Where((_, i) => i % 2 == 0).Select(r => r.GetProperty("level_number").GetString()));

        var pictures = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "menu", "race", "success", "failure" })
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"no picture of the {name} screen");
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(file));
            Assert.Equal((450, 975), (width, height));
            Assert.True(Colours(rgba) > 200, $"the {name} picture is nearly flat");
            pictures[name] = rgba;
        }
        // The coin counter sits top right over the menu and the race.
        Assert.True(Gold(pictures["menu"], 450, 250, 0, 340, 90) > 600, "no coin counter on the menu");
        Assert.True(Gold(pictures["race"], 450, 250, 0, 340, 90) > 600, "no coin counter in the race");
        // The panels cover the course: each differs plainly from the menu and from the other.
        Assert.True(Difference(pictures["success"], pictures["menu"]) > 30, "the success panel looks like the menu");
        Assert.True(Difference(pictures["failure"], pictures["menu"]) > 30, "the failure panel looks like the menu");
        Assert.True(Difference(pictures["failure"], pictures["success"]) > 15, "the two panels look alike");
    }

    static int Int(JsonElement ints, string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    static int Colours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    static int Gold(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * width + x) * 4;
            if (rgba[i] > 225 && rgba[i + 1] is > 150 and < 225 && rgba[i + 2] < 90) n++;
        }
        return n;
    }

    /// <summary>Mean absolute difference per channel, 0 to 255.</summary>
    static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i += 4)
            sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
        return sum / (a.Length / 4 * 3.0);
    }
}
