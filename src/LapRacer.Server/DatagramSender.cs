using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LapRacer.Server;

/// <summary>
/// Sends many datagrams from one UDP socket in few system calls: on 64-bit Linux those queued by <see cref="Queue"/>
/// leave in <see cref="Flush"/> through sendmmsg, up to <see cref="Chunk"/> per call; elsewhere, and to a non-IPv4
/// address, each leaves at once by a plain send. Buffers come from <see cref="Rent"/> (pinned, so the kernel can
/// read them in place) and go back to the pool once sent. Not thread-safe: its owner's lock covers it.
/// </summary>
internal sealed unsafe partial class DatagramSender : IDisposable
{
    const int Chunk = 256, AfInet = 2, EIntr = 4;

    readonly Socket socket;
    readonly int bufferSize;
    readonly Stack<byte[]> spare = new();
    readonly List<byte[]> queued = new();
    readonly MMsgHdr* headers;
    readonly IoVec* vectors;
    readonly SockAddrIn* addresses;
    int count;

    [StructLayout(LayoutKind.Sequential)]
    struct IoVec
    {
        public void* Base;
        public nuint Length;
    }

    // struct mmsghdr: a struct msghdr (56 bytes), then the length the kernel sent, padded to 64.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    struct MMsgHdr
    {
        public void* Name;
        public uint NameLength;
        public IoVec* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct SockAddrIn
    {
        public ushort Family;
        public ushort PortBigEndian;
        public uint Address;
        public ulong Zero;
    }

    public DatagramSender(Socket socket, int bufferSize)
    {
        this.socket = socket;
        this.bufferSize = bufferSize;
        if (!Batched) return;
        headers = (MMsgHdr*)NativeMemory.AllocZeroed(Chunk, (nuint)sizeof(MMsgHdr));
        vectors = (IoVec*)NativeMemory.AllocZeroed(Chunk, (nuint)sizeof(IoVec));
        addresses = (SockAddrIn*)NativeMemory.AllocZeroed(Chunk, (nuint)sizeof(SockAddrIn));
        for (int i = 0; i < Chunk; i++)
        {
            headers[i].Name = &addresses[i];
            headers[i].NameLength = (uint)sizeof(SockAddrIn);
            headers[i].Vectors = &vectors[i];
            headers[i].VectorCount = 1;
        }
    }

    static bool Batched => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public byte[] Rent() => spare.Count > 0 ? spare.Pop() : GC.AllocateUninitializedArray<byte>(bufferSize, pinned: true);

    public void Return(byte[] buffer) => spare.Push(buffer);

    /// <summary>Sends the first <paramref name="length"/> bytes of a rented buffer, now or at the next flush; the buffer is the sender's from here.</summary>
    public void Queue(byte[] buffer, int length, IPEndPoint to)
    {
        if (!Batched || to.AddressFamily != AddressFamily.InterNetwork)
        {
            SendNow(buffer.AsSpan(0, length), to);
            spare.Push(buffer);
            return;
        }
        if (count == Chunk) Flush();
        ref var address = ref addresses[count];
        address.Family = AfInet;
        address.PortBigEndian = BinaryPrimitives.ReverseEndianness((ushort)to.Port);
        uint ip = 0;
        to.Address.TryWriteBytes(new Span<byte>(&ip, 4), out _);
        address.Address = ip;
        vectors[count].Base = Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(buffer));
        vectors[count].Length = (nuint)length;
        queued.Add(buffer);
        count++;
    }

    /// <summary>Sends everything queued. A datagram the system refuses is dropped, as the network may drop any.</summary>
    public void Flush()
    {
        if (count == 0) return;
        int fd = (int)socket.Handle, sent = 0, interrupted = 0;
        while (sent < count)
        {
            int n = SendMmsg(fd, headers + sent, (uint)(count - sent), 0);
            if (n > 0) sent += n;
            else if (Marshal.GetLastPInvokeError() == EIntr && ++interrupted < 8) continue;
            else sent++; // that one could not go (a full buffer, an address the system rejects): skip it
        }
        foreach (var buffer in queued) spare.Push(buffer);
        queued.Clear();
        count = 0;
    }

    void SendNow(ReadOnlySpan<byte> datagram, IPEndPoint to)
    {
        try { socket.SendTo(datagram, SocketFlags.None, to); }
        catch (SocketException) { } // as lost on the way
    }

    public void Dispose()
    {
        if (!Batched) return;
        NativeMemory.Free(headers);
        NativeMemory.Free(vectors);
        NativeMemory.Free(addresses);
    }

    [LibraryImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    private static partial int SendMmsg(int fd, MMsgHdr* messages, uint count, int flags);
}
