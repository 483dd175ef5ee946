using Engine;

/// <summary>Marks the models a look added to a runner.</summary>
public sealed class LookPart : Component { }
