using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// Honest players beside an attack on a node in a process of its own, whose memory and log are then its own (the
/// in-process <see cref="HonestRoom"/> serves attacks that need no more): two real clients in one room, the
/// owner's car streaming state at about 60 Hz, every relayed state timed from send to arrival (one process, one
/// clock), and newcomers that try to get in. All of it runs on the test's thread; the attack runs on others.
/// </summary>
sealed class HonestRoomOnNode : IDisposable
{
    readonly GameHost host = CarStub.HostWithCar();
    readonly List<NetClient> clients = new();
    readonly int port;
    readonly NetView car;
    // The car streams once the rider's copy listens.
    bool streaming;
    readonly List<double> relayMs = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly byte[] state = new byte[69]; // a car state's size
    int sent;
    int received;

    public string Name { get; }

    public HonestRoomOnNode(int port, string name)
    {
        this.port = port;
        Name = name;
        host.Scenes.Add("scenes/Race.scene", _ => { });
        host.Scenes.LoadNow(0);
        var owner = Connect("Owner");
        bool made = false;
        owner.JoinedRoom += () => made = true;
        Assert.True(owner.CreateRoom(name, new RoomOptions()));
        Until(() => made, $"the owner makes {name}");
        var rider = Connect("Rider");
        Assert.True(rider.JoinRoom(name));
        Until(() => rider.InRoom && owner.CurrentRoom!.PlayerCount == 2, "the rider joins");
        car = owner.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        NetView? copy = null;
        Until(() => (copy = host.World.AllObjects.Select(o => o.GetComponent<NetView>()).FirstOrDefault(v => v is not null && v.ViewID == car.ViewID && !v.IsMine)) is not null, "the rider sees the car");
        copy!.StateReceived += (_, bytes) =>
        {
            if (bytes.Length < 8) return;
            received++;
            relayMs.Add((clock.ElapsedTicks - BinaryPrimitives.ReadInt64LittleEndian(bytes)) * 1000.0 / Stopwatch.Frequency);
        };
        streaming = true;
    }

    /// <summary>Connects a client from 127.0.0.1 and waits until it reaches the server.</summary>
    public NetClient Connect(string nick)
    {
        var c = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port, FixedRegion = "eu" }) { NickName = nick };
        clients.Add(c);
        Assert.True(c.ConnectUsingSettings());
        Until(() => c.IsConnectedAndReady, $"{nick} connects");
        return c;
    }

    /// <summary>Plays for <paramref name="time"/>, or less when <paramref name="done"/> holds first.</summary>
    public void Play(TimeSpan time, Func<bool>? done = null)
    {
        var end = clock.Elapsed + time;
        var nextState = clock.Elapsed;
        while (clock.Elapsed < end && done?.Invoke() != true)
        {
            if (streaming && clock.Elapsed >= nextState)
            {
                nextState += TimeSpan.FromMilliseconds(16);
                BinaryPrimitives.WriteInt64LittleEndian(state, clock.ElapsedTicks);
                car.SendState(state);
                sent++;
            }
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Plays until <paramref name="condition"/> holds; fails the test after a generous wait.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30)
    {
        Play(TimeSpan.FromSeconds(seconds), condition);
        Assert.True(condition(), $"Timed out waiting until {what}.");
    }

    /// <summary>A new player connects and joins the honest room, as a friend given its name would.</summary>
    public void AdmitsNewcomer(string nick)
    {
        var c = Connect(nick);
        string? refusal = null;
        c.JoinRoomFailed += (_, text) => refusal = text;
        Assert.True(c.JoinRoom(Name));
        Until(() => c.InRoom || refusal is not null, $"{nick} joins {Name}");
        Assert.Null(refusal);
        Assert.True(c.LeaveRoom());
        Until(() => !c.InRoom && c.IsConnectedAndReady, $"{nick} leaves again");
    }

    /// <summary>States sent and not (yet) relayed; waits a moment for those in flight first.</summary>
    public int Lost
    {
        get
        {
            Play(TimeSpan.FromSeconds(5), () => received >= sent);
            return sent - received;
        }
    }

    public int Sent => sent;

    /// <summary>Relay time at a percentile of all states relayed so far, in ms.</summary>
    public double RelayMs(double percentile)
    {
        if (relayMs.Count == 0) return double.NaN;
        var sorted = relayMs.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(percentile / 100 * sorted.Length))];
    }

    /// <summary>Forgets the relay times so far, to measure one stretch.</summary>
    public void ResetTimes() => relayMs.Clear();

    public string Summary => $"{Sent} states, {Sent - received} not relayed, relay p50 {RelayMs(50):F2} ms, p99 {RelayMs(99):F2} ms, max {RelayMs(100):F2} ms";

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        host.Dispose();
    }
}
