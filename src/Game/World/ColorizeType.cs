/*
 * Selects how LevelMood.AutoColorize derives a colour from the level's main one.
 */
namespace Entities;

public enum ColorizeType { Shade = 0, Complementary = 1, Saturation = 2, FogConvert = 3 }
