using LapRacer.Net.Protocol;
using LapRacer.Server;
using LiteNetLib;

namespace LapRacer.Net.Tests;

/// <summary>What the server does with a peer that sends what it must not: told, counted, summed up in the log, dropped.</summary>
public class MisbehaviourTests
{
    static RawPeer Connected(Loopback net, string nick)
    {
        var peer = new RawPeer(net.Server.Port, RawPeer.Hello(nick));
        net.Until(() => peer.Peer?.ConnectionState == ConnectionState.Connected, $"{nick} connects");
        peer.Next<WelcomeMessage>(MessageKind.Welcome);
        return peer;
    }

    [Fact]
    public void A_message_over_the_size_cap_is_answered_with_a_refusal()
    {
        using var net = new Loopback();
        using var peer = Connected(net, "Big");
        peer.SendRaw([(byte)MessageKind.SetNickName, .. new byte[5000]]);
        var refusal = peer.Next<RefusedMessage>(MessageKind.Refused);
        Assert.Equal(RefusalReason.TooLarge, refusal.Reason);
        Assert.Contains("5001 bytes is larger than the 4096", refusal.Text);
        Assert.Null(peer.Disconnect);
    }

    [Theory]
    [InlineData("malformed", 0)]
    [InlineData("refused", 1)]
    public void A_peer_past_its_budget_is_dropped_and_the_log_sums_it_up(string trouble, int kind)
    {
        using var net = new Loopback();
        using var bystander = Connected(net, "Bystander");
        using var peer = Connected(net, "Bad");
        // Malformed: a nick name cut short. Refused: an RPC through an object nobody owns is quietly dropped, so the
        // refusal here is a scene load by someone who is not the room's master.
        if (kind == 1)
        {
            peer.Send(MessageKind.CreateRoom, new CreateRoomMessage { Name = "Room8000", MaxPlayers = 4, IsOpen = true, IsVisible = true });
            peer.Next<JoinedRoomMessage>(MessageKind.JoinedRoom);
            bystander.Send(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room8000" });
            bystander.Next<JoinedRoomMessage>(MessageKind.JoinedRoom);
        }
        var bad = kind == 0 ? [(byte)MessageKind.SetNickName, 9, (byte)'x'] : Wire.Encode(MessageKind.LoadScene, new LoadSceneMessage { Scene = 2 });
        var sender = kind == 0 ? peer : bystander;
        int budget = new ServerLimits().MaxBadMessages;
        for (int i = 0; i < budget * 3 && sender.Disconnect is null; i++) sender.SendRaw(bad);
        net.Until(() => sender.Disconnect is not null, "the peer is dropped");

        var log = net.ServerLog;
        Assert.Contains(log, l => l.Contains($"{trouble} from peer") && l.Contains(kind == 0 ? "a SetNickName that does not read" : "only the master client loads"));
        Assert.Contains(log, l => l.Contains($"more than {budget} malformed or refused messages ({budget} {trouble} in the last 10 s)"));
        Assert.True(log.Length <= 6, $"the log took {log.Length} lines: {string.Join(" | ", log)}");
        // The other peer plays on.
        var other = kind == 0 ? bystander : peer;
        Assert.Null(other.Disconnect);
        other.Send(MessageKind.SetNickName, new NickNameMessage { NickName = "Still here" });
        // The peer may hear of its drop before the server has counted it.
        net.Until(() => net.Server.PlayerCount == 1, "the server counts the drop");
    }
}
