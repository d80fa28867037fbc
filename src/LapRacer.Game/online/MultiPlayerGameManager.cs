using LapRacer.Game.Race;

namespace LapRacer.Game.Online;

/// <summary>The race manager of an online race scene, under the name the networked car and the lobby know it by.</summary>
public sealed class MultiPlayerGameManager : RaceManager
{
    public readonly OnlineMode online;

    public MultiPlayerGameManager() : this(new OnlineMode()) { }

    MultiPlayerGameManager(OnlineMode online) : base(online) => this.online = online;

    /// <summary>Creates the local car at the spawn point of its actor number; called again, it replaces the car in place.</summary>
    public void Spawn() => online.Spawn();

    /// <summary>The local car's set-up: the stored camera and damage settings on the race screens.</summary>
    public void SetUpUIForCar(bool useDamage) => online.SetUpUIForCar(useDamage);

    public void Leavegame() => online.Leavegame();

    /// <summary>Back into the race after the connection was lost, while the server keeps this player's slot.</summary>
    public void RejoinRace() => online.RejoinRace();
}
