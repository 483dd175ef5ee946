using Engine;

// The app: reads the command line and runs the game's main scene in a window.
CommandLine cl;
try
{
    cl = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"SkyDash: {e.Message}. Try --help.");
    return 2;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

AppFlags.Autoplay = cl.Autoplay;
AppFlags.Mute = cl.Mute;
cl.Host.GameAssemblies.Add(typeof(ResourceLoader).Assembly);

try
{
    using var host = new WindowHost(cl.Host, cl.Window);
    return host.Run();
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"SkyDash: {e.Message}.");
    return 2;
}
catch (DllNotFoundException e)
{
    Console.Error.WriteLine($"SkyDash: the native raylib library could not be loaded ({e.Message.Split('\n')[0]}).");
    return 2;
}
catch (ContentException e)
{
    Console.Error.WriteLine($"SkyDash: broken content: {e.Message}");
    return 3;
}
catch (FileNotFoundException e)
{
    Console.Error.WriteLine($"SkyDash: missing content: {e.Message}{(e.FileName != null ? $" ({e.FileName})" : "")}");
    return 3;
}
