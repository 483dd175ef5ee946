namespace Engine;

/// <summary>
/// On a component's mutable member: copies of a template take the value read at load through the named member, which
/// shares it until the component makes its own (as a renderer's materials and parts do on their first read), instead of
/// each copy getting its own at once.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class TemplateSharesAttribute(string member) : Attribute
{
    public string Member { get; } = member;
}
