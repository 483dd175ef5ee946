/*
 * Kinds of animation parameter; Bool is the enum's zero value.
 */
namespace Engine;

public enum AnimationParameterKind { Bool, Integer, Trigger }
