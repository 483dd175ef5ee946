/*
 * Starts the app as a separate process with chosen display variables and checks its status and the
 * line it writes. Names that lead nowhere are tested directly. For a display that fails only for a
 * while, ResettingDisplay listens on a socket of its own, closes a set number of connections, then
 * relays later ones to the real X server. Those tests take the display lease first, because the
 * relay needs the real display, and pass the relay's Environment to the app so that it connects
 * there.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.App;

/// <summary>
/// Displays that are not there, or not there for a moment: the game opens its window only on a display that answers,
/// and says in one line why it cannot otherwise, with status 2, never a crash inside the window library.
/// </summary>
[Collection("Host")]
public class DisplayTests : IDisposable
{
    readonly List<TempDir> _folders = new();

    public void Dispose() => _folders.ForEach(f => f.Dispose());

    /// <summary>A save folder of this test's, removed after it.</summary>
    string NewFolder()
    {
        var folder = new global::TempDir("app");
        _folders.Add(folder);
        return folder.Path;
    }

    /// <summary>
    /// A null stands for a variable that is not set, which the expected lines of the last two cases
    /// spell out.
    /// </summary>
    [Theory]
    [InlineData(":999", null, "the display ':999' (DISPLAY) cannot be opened")]
    [InlineData("garbage", null, "the display 'garbage' (DISPLAY) cannot be opened")]
    [InlineData("nowhere.invalid:0", null, "the display 'nowhere.invalid:0' (DISPLAY) cannot be opened")]
    [InlineData(null, "wayland-0", "no X display to open a window on (DISPLAY is not set; under Wayland")]
    [InlineData(null, null, "no display to open a window on (DISPLAY is not set)")]
    public void A_display_that_cannot_be_opened_ends_with_status_2_and_one_line(string? display, string? wayland, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (status, errors) = AppProcess.RunIn(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            TimeSpan.FromSeconds(60), "--frames", "2", "--data-dir", NewFolder());
        Assert.Equal(2, status);
        // Single demands exactly one line. The line is then cut to the expected length, so the
        // wording after it is free, and a line shorter than that makes the slice throw and the
        // test fail.
        Assert.Equal($"SkyDash: {line}", errors.TrimEnd().Split('\n').Single()[..($"SkyDash: {line}".Length)]);
    }

    [SkippableFact]
    public void A_display_that_turns_the_first_connections_away_as_a_resetting_server_does_still_gets_the_window()
    {
        using var lease = DisplayLock.TakeOrSkip();
        using var server = ResettingDisplay.Start(refused: 3);
        var (status, errors) = AppProcess.RunIn(server.Environment, TimeSpan.FromSeconds(90), "--frames", "3", "--data-dir", NewFolder());
        Assert.True(status == 0, $"status {status}: {errors}");
        // Exactly three refusals prove that the app kept trying after each one. Forwarded may be
        // higher than one, as a client can open several connections.
        Assert.True(server.Refused == 3 && server.Forwarded >= 1, $"{server.Refused} refused, {server.Forwarded} forwarded");
    }

    [SkippableFact]
    public void A_display_that_never_takes_a_connection_is_refused_after_its_wait_in_one_line()
    {
        using var lease = DisplayLock.TakeOrSkip();
        // The count cannot run out during the test, so the app has to give up by itself well
        // inside the 90 seconds.
        using var server = ResettingDisplay.Start(refused: int.MaxValue);
        var (status, errors) = AppProcess.RunIn(server.Environment, TimeSpan.FromSeconds(90), "--frames", "3", "--data-dir", NewFolder());
        Assert.Equal(2, status);
        Assert.Contains("cannot be opened", errors.TrimEnd().Split('\n').Single());
    }

    /// <summary>
    /// A display of its own (a socket in /tmp/.X11-unix) in front of the test's X server: it closes its first connections
    /// at once, as a server does while it resets after its last client left, and passes the rest through to the real one.
    /// </summary>
    sealed class ResettingDisplay : IDisposable
    {
        readonly Socket _listener;
        readonly string _socketPath, _authority;
        readonly TempDir _folder = new("xauth");
        readonly string _target;
        /// <summary>
        /// Once the constructor has started the thread, only Serve touches this, so it needs no
        /// lock. The two counters below are also read by the test, hence the Interlocked calls.
        /// </summary>
        int _toRefuse;

        public int Refused, Forwarded;
        /// <summary>
        /// This name hides System.Environment inside the class, which is why the code here writes
        /// that one out in full.
        /// </summary>
        public IReadOnlyDictionary<string, string?> Environment { get; }

        /// <summary>
        /// The socket listens and the cookies are written before the constructor returns, so an app
        /// started afterwards can connect at once and waits in the queue until Serve accepts it.
        /// </summary>
        ResettingDisplay(int number, string target, int refused)
        {
            _target = target;
            _toRefuse = refused;
            _socketPath = $"/tmp/.X11-unix/X{number}";
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
            _listener.Listen(16);
            _authority = _folder["Xauthority"];
            CopyCookies(RealDisplayNumber(), number.ToString(), _authority);
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["XAUTHORITY"] = _authority, ["WAYLAND_DISPLAY"] = null };
            // A background thread does not keep the test process alive.
            new Thread(Serve) { IsBackground = true }.Start();
        }

        public static ResettingDisplay Start(int refused)
        {
            var target = $"/tmp/.X11-unix/X{RealDisplayNumber()}";
            Skip.IfNot(File.Exists(target), $"the test display has no socket at {target}");
            // The search starts at a number taken from the process id, so that test processes
            // running side by side tend to differ: id 12345 gives 600 + 45 = 645. A socket or a
            // lock file marks a number as taken, and the next one is tried.
            for (var n = 600 + System.Environment.ProcessId % 300; ; n++)
                if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return new ResettingDisplay(n, target, refused);
        }

        static string RealDisplayNumber()
        {
            var display = System.Environment.GetEnvironmentVariable("DISPLAY")!;
            // Keeps what follows the last colon and drops the screen: ":0.1" gives "0" and
            // "localhost:10.0" gives "10".
            var number = display[(display.LastIndexOf(':') + 1)..];
            return number.Contains('.') ? number[..number.IndexOf('.')] : number;
        }

        void Serve()
        {
            while (true)
            {
                Socket client;
                try { client = _listener.Accept(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                if (_toRefuse > 0)
                {
                    _toRefuse--;
                    Interlocked.Increment(ref Refused);
                    // The client has already connected when this closes it, so it sees a
                    // connection that opens and then ends, not one that was never answered.
                    client.Close(0);
                    continue;
                }
                // Counts connections let past the refusals, whether or not the connect below
                // succeeds.
                Interlocked.Increment(ref Forwarded);
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try { server.Connect(new UnixDomainSocketEndPoint(_target)); }
                catch (SocketException) { client.Close(0); server.Dispose(); continue; } // the real server is gone: so is this one's answer
                // X clients and servers both speak, so each direction gets its own task, and the
                // loop goes straight back to accepting.
                Pipe(client, server);
                Pipe(server, client);
            }
        }

        static void Pipe(Socket from, Socket to) => Task.Run(async () =>
        {
            var buffer = new byte[65536];
            try
            {
                // A receive of 0 bytes means the sender has finished, which ends the loop.
                for (int n; (n = await from.ReceiveAsync(buffer)) > 0;) await to.SendAsync(buffer.AsMemory(0, n));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            // Only the sending half is shut: the end of the stream is passed on while the opposite
            // direction can still deliver its data.
            try { to.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });

        /// <summary>The cookies of the test's display, written again for display <paramref name="number"/> (an Xauthority file: records of five counted fields).</summary>
        static void CopyCookies(string from, string number, string path)
        {
            var source = System.Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } a ? a
                : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".Xauthority");
            using var output = File.Create(path);
            // The output was created above, so without a source the app still gets an existing,
            // empty cookie file.
            if (!File.Exists(source)) return;
            var data = File.ReadAllBytes(source);
            // A record is a two-byte family and four fields, each led by its length in two bytes,
            // high byte first. A display number "0" is stored as 00 01 30, so reading it moves the
            // position on by 3.
            for (var at = 0; at + 2 <= data.Length;)
            {
                var family = data.AsSpan(at, 2).ToArray();
                at += 2;
                var fields = new byte[4][];
                for (var f = 0; f < 4; f++)
                {
                    int length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    fields[f] = data.AsSpan(at + 2, length).ToArray();
                    at += 2 + length;
                }
                // The second field is the display number. Records for other displays are left out
                // of the copy.
                if (Encoding.ASCII.GetString(fields[1]) != from) continue;
                fields[1] = Encoding.ASCII.GetBytes(number);
                output.Write(family);
                foreach (var field in fields)
                {
                    // The length is worked out again because the new number may be longer: "645"
                    // needs 00 03 where "0" had 00 01.
                    output.Write([(byte)(field.Length >> 8), (byte)field.Length]);
                    output.Write(field);
                }
            }
        }

        public void Dispose()
        {
            // Closing the listener first stops Serve. The socket file must be gone as well, or
            // Start would take the number for one in use, and File.Delete accepts a file that no
            // longer exists.
            _listener.Dispose();
            File.Delete(_socketPath);
            _folder.Dispose();
        }
    }
}
