using Engine;

// The game in its window: the engine's app runs the main scene with the game's components, and the
// publisher's reports go to analytics.jsonl in the data folder.
PublisherReports.ToDataFolder = true;
return AppMain.Run(args, [typeof(ResourceLoader).Assembly]);
