namespace LapRacer.Net.Protocol;

/// <summary>First byte of every datagram payload; the rest is the body of that kind (see <see cref="Wire"/>).</summary>
internal enum MessageKind : byte
{
    // client to server
    CreateRoom = 1,
    JoinRoom,
    JoinRandom,
    LeaveRoom,
    SetNickName,
    SetProperties,
    SetRoomFlags,
    RaiseEvent,
    Rpc,
    Instantiate,
    Destroy,
    LoadScene,
    State,
    /// <summary>The open rooms of the client's region; answered with <see cref="RoomList"/>.</summary>
    ListRooms,
    /// <summary>A game on the LAN asks which rooms a server holds, outside any connection; see <see cref="LanDiscoveryMessage"/>.</summary>
    LanDiscovery,
    RejoinRoom,

    // server to client
    Welcome = 64,
    JoinedRoom,
    OperationFailed,
    Redirect,
    LeftRoom,
    PlayerJoined,
    PlayerLeft,
    PropertiesChanged,
    MasterChanged,
    RoomFlagsChanged,
    Event,
    RpcCall,
    Instantiated,
    Destroyed,
    SceneLoad,
    Refused,
    /// <summary>Car states for one receiver, gathered by the server; see <see cref="Wire.NextBatchedState"/>.</summary>
    StateBatch,
    PlayerRenamed,
    RoomList,
    /// <summary>A server's answer to <see cref="LanDiscovery"/>, outside any connection.</summary>
    LanRooms,
    /// <summary>A player whose slot was kept is back in it.</summary>
    PlayerReturned,
}
