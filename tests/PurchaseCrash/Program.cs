using Engine;

// Buys the cheapest look not yet owned, through the game's own purchase, and saves, as fast as it can, forever;
// with every look owned it starts over (no look, all the coins back) in one save. Whatever the moment it is killed,
// the coins held plus the prices of the looks owned must come to the same total. Each save carries a long string, so
// a write takes a while and a kill lands inside one often. It holds the folder's lock as the game does.
const int Total = 100_000;
using var held = DataFolderLock.TryTake(args[0], out var folderLock, out _) == DataFolderLock.Outcome.Taken ? folderLock : null;
var context = new EngineContext(1, 450, 975, AppContext.BaseDirectory, new PersistentStore(args[0], TextWriter.Null));
context.Enter();
var store = PersistentStore.Current;
var prefs = PlayerPreferences.Instance;
if (!store.HasKey("coin")) StartOver();
var padding = new string('x', 64 * 1024);
var first = true;
for (var round = 0; ; round++)
{
    var next = Enumerable.Range(0, Looks.All.Count).Where(i => !prefs.OwnsSkin(i)).DefaultIfEmpty(-1).First();
    if (next < 0) StartOver();
    else if (!prefs.BuySkin(next, Looks.All[next].Price)) throw new InvalidOperationException($"could not buy look {next} with {prefs.coins} coins");
    store.SetString("padding", padding + round);
    store.Flush();
    if (first) { Console.WriteLine("saving"); first = false; }
}

void StartOver()
{
    store.SetInt("skin", 0);
    prefs.UpdateCoins(Total);
}
