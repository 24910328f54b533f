namespace Tidehaven.Desktop.Tests.Support;

public class VirtualDisplayTests
{
    [Fact]
    public void A_display_of_a_runs_own_keeps_its_cookie_to_its_owner_and_leaves_no_socket_behind()
    {
        if (VirtualDisplay.Server is null || OperatingSystem.IsWindows()) return; // nothing to start without Xvfb
        string socket;
        DateTime made;
        int server;
        using (var display = VirtualDisplay.Start())
        {
            Assert.Matches("^:[0-9]+$", display.Name);
            socket = Path.Combine(Path.GetTempPath(), ".X11-unix", "X" + display.Name[1..]);
            Assert.True(File.Exists(socket), $"no socket at {socket}");
            made = File.GetLastWriteTimeUtc(socket);
            server = display.ServerId;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(VirtualDisplay.AuthFile));
        }
        // Asked to end, the server takes its socket along. Games side by side start displays all the while, so the
        // number may already be another server's, with a socket of its own.
        Assert.Throws<ArgumentException>(() => System.Diagnostics.Process.GetProcessById(server));
        Assert.True(!File.Exists(socket) || File.GetLastWriteTimeUtc(socket) != made, "the display's socket was left behind");
    }
}
