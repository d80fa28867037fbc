/*
 * Prints what lies under and in front of a few points of track 0, for reading by eye; it asserts
 * nothing, so it passes unless something throws.
 */
using System.Numerics;
using LapRacer.Engine;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

public class ScratchProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var t = new TestHost();
        var track = TrackBuilder.Build(0);
        t.Step();
        foreach (float z in new[] { -3f, 0f, 0.5f, 0.8f, 3.4f })
        {
            var sb = new System.Text.StringBuilder($"z={z}: ");
            for (float x = -16; x <= 30; x += 1f)
            {
                bool hit = Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var h, 10f);
                // The shortened hash serves as a tag: neighbouring points with different numbers
                // lie on different colliders.
                sb.Append(hit ? $"{x}:{h.collider.GetHashCode() % 1000} " : $"{x}:- ");
            }
            output.WriteLine(sb.ToString());
            // Runs 0.3 above zero from x = -6 to 19, to find anything standing in a car's way.
            if (Physics.Raycast(new Vector3(-6, 0.3f, z), Vector3.UnitX, out var f, 25f))
                output.WriteLine($"  forward ray at z={z} hits {f.collider.gameObject.name} layer {f.collider.gameObject.layer} trigger {f.collider.isTrigger} at {f.point}");
        }
    }
}
