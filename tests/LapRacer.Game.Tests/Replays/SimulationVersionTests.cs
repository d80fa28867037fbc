using System.Security.Cryptography;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// A replay is only played by the simulation it was recorded with. This reference race pins what the current
/// version drives: a change to the simulation that moves the car changes the race's digest, and then the version
/// must be bumped (so old replays are refused, not replayed wrongly) and the digest here set to the new one.
/// </summary>
public class SimulationVersionTests
{
    const int PinnedVersion = 3;
    const string PinnedDigest = "073B10B914095454";

    public static ReplayFile ReferenceRace()
    {
        var steps = Enumerable.Repeat(StepControls.Idle, 100)
            .Concat(Enumerable.Range(0, 1500).Select(i => new StepControls(i % 300 < 250 ? 1f : 0f, i % 300 < 250 ? 0f : 1f, 0.35f * MathF.Sin(i / 45f), i % 500 == 499 ? 1f : 0f, true)))
            .ToArray();
        return new ReplayFile { Seed = 42, Map = 0, Laps = 3, PlayerName = "Reference", Drivers = [new ReplayDriver { Car = 1, Steps = steps, StartStep = 100 }] };
    }

    [Fact]
    public void The_reference_race_drives_as_this_simulation_version_promises()
    {
        GameStatics.Reset();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var race = ReferenceRace();
        int steps = 0;
        ReplaySimulator.Run(race, r => r.Car.stepControlsUsed += (c, _) =>
        {
            // The recorded steps; the simulation's last frame may run one past them.
            if (steps++ >= race.Drivers[0].Steps.Count) return;
            var p = TimeTrialDriving.PoseOf(c);
            foreach (var f in new[] { p.Position.X, p.Position.Y, p.Position.Z, p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W, p.Velocity.X, p.Velocity.Y, p.Velocity.Z })
                hash.AppendData(BitConverter.GetBytes(f));
        });
        GameStatics.Reset();
        var digest = Convert.ToHexString(hash.GetHashAndReset())[..16];
        Assert.True(PinnedVersion == SimulationVersion.Current, $"The simulation version is now {SimulationVersion.Current}: pin it here with the reference race's digest {digest}.");
        Assert.True(PinnedDigest == digest, $"The reference race drives differently ({digest}): the simulation changed, so bump SimulationVersion.Current and pin the new digest here.");
    }
}
