namespace Engine;

/// <summary>
/// How a transition tests a parameter: If / IfNot for bools (If alone for triggers), the comparisons
/// against the condition's value for integers.
/// </summary>
public enum ConditionMode { If, IfNot, Equals, NotEquals, Greater, Less }
