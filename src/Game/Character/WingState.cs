/*
 * Numbers two wing states explicitly, so a default value reads On.
 */
namespace Entities;

public enum WingState { On = 0, Off = 1 }
