using LapRacer.Server;

// The room server as a process: `dotnet run --project src/LapRacer.Server -- --port 27650`. It holds no game, so
// it cannot prove time trials: the game's executable runs the same node with the leaderboard (`LapRacer server`).
return ServerProcess.Run("LapRacer.Server", args);
