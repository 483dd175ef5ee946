using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// Content the fuzzer (bench: fuzz) once broke the game with: each stopped it with an exception the app does not turn
/// into a line, a stack dump for the player. Each now stops the game with one line naming the file and the place,
/// whether the file is read at start, when the race is built, or only when a barrel of it rolls in.
/// </summary>
[Collection("Host")]
public sealed class FoundByFuzzingTests : IDisposable
{
    readonly TempDir _content = TempDir.CopyOfGameContent();

    public void Dispose() => _content.Dispose();

    [Theory]
    // Numbers too large for a float read as infinity, which the physics refuses outright.
    [InlineData("Prefabs/Player/Player.json", "$.components[2].Center[2]", "1e308", "Prefabs/Player/Player.json: at $.components[2].Center")]
    [InlineData("Prefabs/Course/Coin.json", "$.components[0].Center[1]", "-1e39", "Prefabs/Course/Coin.json: at $.components[0].Center")]
    // Large but finite: the physics throws on shapes this size, or computes NaN.
    [InlineData("Prefabs/VariousAssets/prefab/apple.json", "$.components[2].Radius", "9223372036854775808", "Prefabs/VariousAssets/prefab/apple.json")]
    [InlineData("Prefabs/Player/Player.json", "$.components[2].Height", "123456789012345678901234567890", "Prefabs/Player/Player.json")]
    [InlineData("Prefabs/Opponent/Opponent.json", "$.components[2].Center[0]", "123456789012345678901234567890", "Prefabs/Opponent/Opponent.json")]
    // A property that refuses its value.
    [InlineData("Prefabs/Opponent/Opponent.json", "$.components[1].Mass", "-1", "Prefabs/Opponent/Opponent.json: at $.components[1].Mass")]
    // A shared material's shader that is not a string: the message lost the material's file.
    [InlineData("Materials/Runner/Body.material.json", "$.shader", "7", "Materials/Runner/Body.material.json: at shader")]
    // Objects, components and children the game looks for and did not find.
    [InlineData("Scenes/Main.json", "$.children[AudioManager].tag", null, "Scenes/Main.json: no object tagged 'AudioManager'")]
    [InlineData("Scenes/Main.json", "$.children[AudioManager].components", "[]", "Scenes/Main.json: the object 'AudioManager' has no AudioManager component")]
    [InlineData("Scenes/Main.json", "$.children[Main Camera].components", "[]", "Scenes/Main.json: the object 'Main Camera' has no Camera component")]
    [InlineData("Prefabs/Opponent/Opponent.json", "$.components", "[]", "Prefabs/Opponent/Opponent.json as copied in Prefabs/Levels/Level1.json: the object")]
    [InlineData("Prefabs/UI/GUIRoot.json", "$.children[LevelSuccessSection].children[TitleText].name", "\"Tit\\uFFFDleText\"", "Prefabs/UI/GUIRoot.json: the object 'LevelSuccessSection' has no child named 'TitleText'")]
    [InlineData("Prefabs/UI/GUIRoot.json", "$.children[LevelSuccessSection].children[RewardedIcon].components", "[]", "Prefabs/UI/GUIRoot.json: the object 'RewardedIcon' has no Image component")]
    [InlineData("Prefabs/UI/PauseMenu.json", "$.children[Overlay].children[ButtonQuit].name", "\"ButtonQuit and more\"", "Prefabs/UI/PauseMenu.json: the object 'Overlay' has no child named 'ButtonQuit'")]
    // A music loop is loaded after the level is built, when nothing remembered which file named it.
    [InlineData("Prefabs/Levels/Level1.json", "$.children[LevelMood].components[1].loop", "\"Sound/Music/Missing1\"", "Prefabs/Levels/Level1.json: the object 'LevelMood' cues the music loop 'Sound/Music/Missing1'")]
    public void Content_that_once_broke_the_game_stops_it_with_one_line_naming_the_file(string file, string place, string? value, string named)
    {
        Edit(file, place, value);

        var e = Record.Exception(() =>
        {
            var options = TestHost.Options("Scenes/Main", contentRoot: _content.Path, seed: 3);
            options.Autoplay = true;
            using var host = new HeadlessHost(options);
            var before = host.Prefs.GetInt("win_count") + host.Prefs.GetInt("lose_count");
            host.RunUntil(() => host.Prefs.GetInt("win_count") + host.Prefs.GetInt("lose_count") > before, 90);
            // A barrel rolls only now and then: copy the broken template in, as a race would.
            if (file.StartsWith("Prefabs/VariousAssets/", StringComparison.Ordinal))
            {
                host.Scene.Instantiate(host.Store.LoadTemplate(file[..^".json".Length])!);
                host.StepSeconds(0.5f);
            }
        });

        Assert.NotNull(e);
        var line = ContentFailure.Describe(e);
        Assert.True(line != null, $"an exception the app does not describe: {e}");
        Assert.Contains(named, line);
        Assert.DoesNotContain("\n", line);
    }

    /// <summary>
    /// Sets (or with a null value drops) the member at a place such as "$.children[4].tag"; "[Name]" picks the element of
    /// an array whose "name" is Name, so a row does not depend on the order of the objects.
    /// </summary>
    void Edit(string file, string place, string? value)
    {
        var full = Path.Combine(_content.Path, file);
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var steps = System.Text.RegularExpressions.Regex.Matches(place, @"\.([^.\[]+)|\[([^\]]+)\]")
            .Select(m => m.Groups[1].Success ? m.Groups[1].Value : int.TryParse(m.Groups[2].Value, out var i) ? (object)i : "=" + m.Groups[2].Value).ToList();
        var parent = root;
        foreach (var step in steps[..^1])
            parent = step switch
            {
                string key when key.StartsWith('=') => parent.AsArray().Single(n => (string?)n!["name"] == key[1..])!,
                string key => parent[key]!,
                _ => parent[(int)step]!,
            };
        var replacement = value == null ? null : JsonNode.Parse(value);
        switch (steps[^1])
        {
            case string key when value == null: parent.AsObject().Remove(key); break;
            case string key: parent[key] = replacement; break;
            case int index: parent[index] = replacement; break;
        }
        File.WriteAllText(full, root.ToJsonString());
    }
}
