namespace Game.Tests;

/// <summary>Tests that start a host share process-wide state and must not run in parallel.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection { }
