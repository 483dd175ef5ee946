namespace Engine;

/// <summary>What the player touched last: the pointer (mouse or finger), the keyboard or the gamepad.</summary>
public enum InputDevice { Pointer, Keys, Pad }
