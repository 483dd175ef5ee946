using System.Globalization;
using Engine;
using SkyDash;

// The game has one language: its names, numbers and case changes read the same whatever the player's locale (a
// Turkish one would give a dotted capital I the font lacks).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

// The game in its window: the engine's app runs the main scene with the game's components, and the publisher's
// reports go to a file in the state folder, each with the game's version.
return AppMain.Run(args, [typeof(ResourceLoader).Assembly], options =>
{
    if (options.StateDir != null) PublisherReports.Current = new AnalyticsFile(Path.Combine(options.StateDir, AnalyticsFile.FileName), options.Log, AppVersion.Current);
});
