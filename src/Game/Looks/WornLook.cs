using Engine;

/// <summary>The look a runner wears.</summary>
public sealed class WornLook : Component
{
    public RunnerLook? Look { get; set; }
}
