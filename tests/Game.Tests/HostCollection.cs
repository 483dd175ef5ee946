namespace Game.Tests;

/// <summary>
/// Tests that hold what the whole process shares (the display, the environment, the app run in a child process, or
/// the engine's facades without a host of their own) run one at a time, after the rest. A test with its own
/// headless host needs no collection: its host's context is its own, so such classes run side by side.
/// </summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection { }
