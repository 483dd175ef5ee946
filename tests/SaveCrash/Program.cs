using Engine;

// Saves a growing counter (and a long string, so each write takes a while) as fast as it can, forever, holding the
// folder's lock as the game does.
using var held = DataFolderLock.TryTake(args[0], out var folderLock, out _) == DataFolderLock.Outcome.Taken ? folderLock : null;
var store = new PersistentStore(args[0], TextWriter.Null);
var padding = new string('x', 64 * 1024);
var first = true;
for (var i = store.GetInt("counter") + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("padding", padding + i);
    store.Flush();
    if (first) { Console.WriteLine("saving"); first = false; }
}
