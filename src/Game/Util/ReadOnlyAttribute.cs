/// <summary>
/// Marks a field as shown but not editable in an editor. Our engine has no inspector, so this derives from
/// the plain attribute base and does nothing at run time; it exists so settings assets keep their marker.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
