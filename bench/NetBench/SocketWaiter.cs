using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace NetBench;

/// <summary>
/// Finds which of a fixed set of sockets have data, without waiting. On Linux through epoll, whose cost follows the
/// sockets that are ready rather than all of them: a generator thread holds hundreds of players' sockets, and
/// polling them all on every pass cost the generator more than the server it measures. Elsewhere through
/// Socket.Select. Never blocking here matters too: on loopback the sender of a datagram pays for waking a thread
/// that waits on its socket, so generator threads that wait on their sockets would bill the server for it.
/// </summary>
sealed partial class SocketWaiter : IDisposable
{
    const int EpollIn = 0x001, EpollCtlAdd = 1;

    readonly Socket[] sockets;
    readonly int epoll = -1;
    readonly EpollEvent[] events;
    readonly List<Socket> selectList = new();
    readonly Dictionary<Socket, int> indexOf = new();

    // x86-64 packs the kernel's struct epoll_event to 12 bytes; other architectures align it to 16.
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }

    public SocketWaiter(Socket[] sockets)
    {
        this.sockets = sockets;
        events = new EpollEvent[Math.Max(1, sockets.Length)];
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            epoll = EpollCreate1(0);
            if (epoll < 0) throw new InvalidOperationException($"epoll_create1 failed: {Marshal.GetLastPInvokeError()}");
            for (int i = 0; i < sockets.Length; i++)
            {
                var e = new EpollEvent { Events = EpollIn, Data = (ulong)i };
                if (EpollCtl(epoll, EpollCtlAdd, (int)sockets[i].Handle, ref e) != 0)
                    throw new InvalidOperationException($"epoll_ctl failed: {Marshal.GetLastPInvokeError()}");
            }
        }
        else
            for (int i = 0; i < sockets.Length; i++) indexOf[sockets[i]] = i;
    }

    /// <summary>Calls <paramref name="ready"/> with the index of each socket that has data now; returns how many had.</summary>
    public int Poll(Action<int> ready)
    {
        if (epoll >= 0)
        {
            int n;
            unsafe
            {
                fixed (EpollEvent* e = events) n = EpollWait(epoll, e, events.Length, 0);
            }
            for (int i = 0; i < n; i++) ready((int)events[i].Data);
            return Math.Max(0, n);
        }
        selectList.Clear();
        selectList.AddRange(sockets);
        Socket.Select(selectList, null, null, 0);
        foreach (var s in selectList) ready(indexOf[s]);
        return selectList.Count;
    }

    public void Dispose()
    {
        if (epoll >= 0) Close(epoll);
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static partial int EpollCreate1(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int EpollCtl(int epfd, int op, int fd, ref EpollEvent e);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static unsafe partial int EpollWait(int epfd, EpollEvent* events, int maxEvents, int timeout);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
