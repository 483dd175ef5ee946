namespace Engine;

/// <summary>
/// Orders a component class's on-start (and every other hook) against other classes:
/// lower runs first, the default is 0; equal orders keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
