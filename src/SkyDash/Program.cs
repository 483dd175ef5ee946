using Engine;
using SkyDash;

// The game in its window: the engine's app runs the main scene with the game's components, and the publisher's
// reports go to a file in the state folder, each with the game's version.
return AppMain.Run(args, [typeof(ResourceLoader).Assembly], options =>
{
    if (options.StateDir != null) PublisherReports.Current = new AnalyticsFile(Path.Combine(options.StateDir, AnalyticsFile.FileName), options.Log, AppVersion.Current);
});
