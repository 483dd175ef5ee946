using Engine;

// The game in its window: the engine's app runs the main scene with the game's components.
return AppMain.Run(args, [typeof(ResourceLoader).Assembly]);
