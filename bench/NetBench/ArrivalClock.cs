using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace NetBench;

/// <summary>
/// Reads a datagram together with the time the kernel queued it on the socket, so that a relay is timed to its
/// arrival at the receiver and not to when a generator thread, which sleeps a millisecond between passes, got round
/// to it. Times are wall-clock nanoseconds since 1970, the kernel's stamp; on systems without the stamp the time of
/// the read stands in. Senders stamp with <see cref="Now"/>, the same clock on this one machine.
/// </summary>
static unsafe partial class ArrivalClock
{
    const int SolSocket = 1, SoTimestampNs = 35, MsgDontWait = 0x40;
    static readonly bool Stamped = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    [StructLayout(LayoutKind.Sequential)]
    struct IoVec
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MessageHeader
    {
        public byte* Name;
        public uint NameLength;
        public IoVec* Vectors;
        public nuint VectorCount;
        public byte* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [LibraryImport("libc", EntryPoint = "recvmsg", SetLastError = true)]
    private static partial nint RecvMsg(nint socket, MessageHeader* message, int flags);

    public static long Now => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) * 100;

    public static void Enable(Socket socket)
    {
        if (Stamped) socket.SetRawSocketOption(SolSocket, SoTimestampNs, BitConverter.GetBytes(1));
    }

    /// <summary>
    /// One datagram into <paramref name="buffer"/>; its length, or -1 when none was there or it failed. The sender's
    /// IPv4 address comes as its four bytes in network order read as one number.
    /// </summary>
    public static int Receive(Socket socket, byte[] buffer, out uint fromAddress, out int fromPort, out long arrivalNs)
    {
        (fromAddress, fromPort, arrivalNs) = (0, 0, 0);
        if (!Stamped)
        {
            EndPoint any = new IPEndPoint(IPAddress.Any, 0);
            try
            {
                int n = socket.ReceiveFrom(buffer, ref any);
                var sender = (IPEndPoint)any;
                (fromAddress, fromPort, arrivalNs) = (AddressOf(sender.Address), sender.Port, Now);
                return n;
            }
            catch (SocketException) { return -1; }
        }
        byte* name = stackalloc byte[16];
        byte* control = stackalloc byte[64];
        fixed (byte* data = buffer)
        {
            var vector = new IoVec { Base = data, Length = (nuint)buffer.Length };
            var header = new MessageHeader { Name = name, NameLength = 16, Vectors = &vector, VectorCount = 1, Control = control, ControlLength = 64 };
            int length = (int)RecvMsg(socket.Handle, &header, MsgDontWait);
            if (length < 0) return -1;
            var address = new ReadOnlySpan<byte>(name, 16);
            (fromAddress, fromPort) = (BinaryPrimitives.ReadUInt32LittleEndian(address.Slice(4)), BinaryPrimitives.ReadUInt16BigEndian(address.Slice(2)));
            // The control messages: length (8), level (4), type (4), then the data, each aligned to 8 bytes.
            for (nuint at = 0; at + 16 <= header.ControlLength;)
            {
                nuint size = *(nuint*)(control + at);
                if (size < 16) break;
                if (*(int*)(control + at + 8) == SolSocket && *(int*)(control + at + 12) == SoTimestampNs && size >= 32)
                    arrivalNs = *(long*)(control + at + 16) * 1_000_000_000 + *(long*)(control + at + 24);
                at += (size + 7) & ~(nuint)7;
            }
            if (arrivalNs == 0) arrivalNs = Now;
            return length;
        }
    }

    public static uint AddressOf(IPAddress address)
    {
        Span<byte> bytes = stackalloc byte[4];
        return address.TryWriteBytes(bytes, out int n) && n == 4 ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : 0;
    }
}
