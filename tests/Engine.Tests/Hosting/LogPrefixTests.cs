namespace Engine.Tests.Hosting;

[Collection("Host")]
public sealed class LogPrefixTests
{
    // The engine's lines carry whatever name the app gives its host, and none when it gives none.
    [Theory]
    [InlineData("", "the save ")]
    [InlineData("Racer", "Racer: the save ")]
    public void A_hosts_lines_are_led_by_the_apps_name_from_its_options(string prefix, string start)
    {
        using var folder = new TempDir("prefix");
        var dir = folder.Path;
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), "{ not json");
        var log = new StringWriter();
        using (new HeadlessHost(new HostOptions { ScenePath = null, DataDir = dir, Log = log, LogPrefix = prefix })) { }
        var line = Assert.Single(log.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith(start, line);
    }
}
