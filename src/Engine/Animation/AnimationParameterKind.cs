namespace Engine.Animation;

public enum AnimationParameterKind { Bool, Integer, Trigger }
