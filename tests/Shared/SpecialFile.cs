using System.Diagnostics;
using System.Net.Sockets;

namespace Testing;

/// <summary>Makes a named pipe, a link to /dev/zero or a listening socket at a path, for tests of files that are not regular.</summary>
internal static class SpecialFile
{
    /// <summary>Makes <paramref name="kind"/> ("fifo", "device link", "socket") at <paramref name="path"/>; dispose to close what it holds open.</summary>
    public static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                if (!File.Exists(path)) throw new InvalidOperationException("mkfifo made no pipe");
                return new Nothing();
            case "device link":
                File.CreateSymbolicLink(path, "/dev/zero");
                return new Nothing();
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            default:
                throw new ArgumentException("unknown kind " + kind, nameof(kind));
        }
    }

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
