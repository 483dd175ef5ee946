using System.Runtime.CompilerServices;
using Engine;

namespace UI;

/// <summary>
/// Whether the interface's test keys (G the main menu, H the race screen, J a praise text, K the pickup sound) act
/// in this run. They are for whoever tests the interface and are off for players: a G pressed mid-race would draw
/// the menu over a running race. A host's options turn them on (<c>options.TestKeys</c>, the app's --test-keys).
/// </summary>
public sealed class TestKeys
{
    public bool Enabled { get; set; }

    /// <summary>The current run's switch: off unless its host's options turned it on.</summary>
    public static TestKeys Current => EngineContext.Current.Singleton(() => new TestKeys());
}

/// <summary>The test keys as a host option of the game's own.</summary>
public static class TestKeysHostOptions
{
    static readonly ConditionalWeakTable<HostOptions, TestKeys> Chosen = new();

    extension(HostOptions options)
    {
        /// <summary>The interface's test keys act in the run (--test-keys).</summary>
        public bool TestKeys { get => Of(options).Enabled; set => Of(options).Enabled = value; }
    }

    static TestKeys Of(HostOptions options) => Chosen.GetValue(options, o =>
    {
        var chosen = new TestKeys();
        o.OnStart.Add(context => context.SetSingleton(new TestKeys { Enabled = chosen.Enabled }));
        return chosen;
    });
}
