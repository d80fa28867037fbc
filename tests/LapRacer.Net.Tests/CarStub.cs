using LapRacer.Engine;

namespace LapRacer.Net.Tests;

/// <summary>The RPC handlers a car template carries, recording what ran on this copy.</summary>
public sealed class CarStub : Behaviour
{
    public List<string> Calls { get; private set; } = new();

    public override void Awake() => Calls = new();

    [NetRpc]
    public void ChangeColor(int colorIndex) => Calls.Add($"ChangeColor {colorIndex}");
    [NetRpc]
    public void SyncUserSettings(bool damage) => Calls.Add($"SyncUserSettings {damage}");
    [NetRpc]
    public void RepairCarRPC() => Calls.Add("RepairCarRPC");

    /// <summary>Public, but not for other players to run.</summary>
    public void Reset() => Calls.Add("Reset");

    /// <summary>A headless host in a fresh data folder with the networked "Car" template registered.</summary>
    public static GameHost HostWithCar()
    {
        var host = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-net-" + Guid.NewGuid().ToString("N")));
        host.Templates.Register("Car", () =>
        {
            var go = new GameObject("Car");
            go.AddComponent<NetView>();
            go.AddComponent<CarStub>();
            return go;
        });
        return host;
    }
}
