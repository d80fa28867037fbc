using LapRacer.Engine;

namespace LapRacer.Net.Tests;

/// <summary>The RPC handlers a car template carries, recording what ran on this copy.</summary>
public sealed class CarStub : Behaviour
{
    public List<string> Calls { get; private set; } = new();

    public override void Awake() => Calls = new();

    public void ChangeColor(int colorIndex) => Calls.Add($"ChangeColor {colorIndex}");
    public void SyncUserSettings(bool damage) => Calls.Add($"SyncUserSettings {damage}");
    public void RepairCarRPC() => Calls.Add("RepairCarRPC");
}
