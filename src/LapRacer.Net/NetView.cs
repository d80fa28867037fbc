using System.Reflection;
using System.Runtime.InteropServices;
using LapRacer.Engine;

namespace LapRacer.Net;

/// <summary>
/// The networked-object component: who owns the object, RPCs to every copy of it, and a fixed-size state the
/// owner streams (unreliable; a copy keeps only the newest).
/// </summary>
public sealed class NetView : Behaviour
{
    /// <summary>Largest state one send may carry; car state is far smaller.</summary>
    public const int MaxStateSize = 256;

    static readonly Dictionary<(Type, string), MethodInfo[]> methodCache = new();

    internal NetClient? client;
    ushort sendSequence;
    internal ushort receivedSequence;
    internal bool hasReceived;

    public int ViewID { get; internal set; }
    public int OwnerActorNr { get; internal set; }

    /// <summary>Name of the template every client created this object from.</summary>
    public string TemplateName { get; internal set; } = "";

    public NetPlayer? Owner => client?.CurrentRoom?.GetPlayer(OwnerActorNr);

    /// <summary>
    /// An object of this player's that the room kept while its connection was lost, made again here on rejoining:
    /// its last state, as the others saw it, follows from the room.
    /// </summary>
    public bool IsTakenBack { get; internal set; }

    /// <summary>True on the copy the local client owns.</summary>
    public bool IsMine => client is not null && client.LocalPlayer.ActorNumber == OwnerActorNr && ViewID != 0;

    /// <summary>Remote copies hear the owner's latest state here, once per received packet, on the main thread.</summary>
    public event NetStateHandler? StateReceived;

    /// <summary>
    /// Runs the method of that name on this object's components on the clients the target names (on this one at
    /// once when it is among them). Only the owner may send; the buffered targets are kept for later joiners.
    /// </summary>
    public void RPC(string methodName, RpcTarget target, params object?[] parameters)
    {
        if (client is null || !IsMine)
        {
            Log.Error($"RPC {methodName} refused: only the owner of a networked object sends its RPCs.");
            return;
        }
        if (!client.SendRpc(this, methodName, target, parameters)) return;
        if (target is RpcTarget.All or RpcTarget.AllBuffered) Invoke(methodName, parameters);
    }

    /// <summary>Sends the owner's state to every other copy (unreliable, newest wins). Owner only.</summary>
    public void SendState(ReadOnlySpan<byte> state)
    {
        if (client is null || !IsMine || state.Length > MaxStateSize) return;
        client.SendState(this, ++sendSequence, state);
    }

    public void SendState<T>(in T state) where T : unmanaged =>
        SendState(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in state, 1)));

    /// <summary>Reads a state of exactly the size of <typeparamref name="T"/>; false for any other size.</summary>
    public static bool TryReadState<T>(ReadOnlySpan<byte> bytes, out T state) where T : unmanaged
    {
        state = default;
        if (bytes.Length != Marshal.SizeOf<T>()) return false;
        state = MemoryMarshal.Read<T>(bytes);
        return true;
    }

    internal void DeliverState(ushort sequence, ReadOnlySpan<byte> state)
    {
        // Newer by serial-number arithmetic, so the 16-bit counter may wrap.
        if (hasReceived && (short)(sequence - receivedSequence) <= 0) return;
        hasReceived = true;
        receivedSequence = sequence;
        // Taken back after a rejoin: the others know this object's states by these numbers, so sending goes on from them.
        if (IsMine && (short)(sequence - sendSequence) > 0) sendSequence = sequence;
        StateReceived?.Invoke(this, state);
    }

    internal void Invoke(string methodName, object?[] args)
    {
        bool found = false;
        foreach (var component in gameObject.GetComponents<Component>())
        {
            foreach (var method in MethodsNamed(component.GetType(), methodName))
            {
                if (method.GetParameters().Length != args.Length) continue;
                found = true;
                try { method.Invoke(component, args); }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException)
                {
                    Log.Error($"RPC {methodName} on {gameObject.name} failed: {(e.InnerException ?? e).Message}");
                }
            }
        }
        if (!found) Log.Error($"RPC {methodName} with {args.Length} arguments has no method on {gameObject.name}.");
    }

    static MethodInfo[] MethodsNamed(Type type, string name)
    {
        lock (methodCache)
        {
            if (!methodCache.TryGetValue((type, name), out var methods))
            {
                methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.IsDefined(typeof(NetRpcAttribute), inherit: true)).ToArray();
                methodCache[(type, name)] = methods;
            }
            return methods;
        }
    }

    public override void OnDestroy() => client?.Forget(this);
}
