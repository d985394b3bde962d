/*
 * Takes a made-up drive through recording, bytes and back, and compares each step with the path it
 * came from. Drive computes the path, Run feeds it to a recorder and builds the ghost, and At
 * reads placements from the decoded copy. Run also supplies other tests with ghosts of chosen
 * coins and length. Bytes that cannot be decoded must give null.
 */
using System.Numerics;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>A ghost run kept in its stored form gives back every placement within half a step.</summary>
public class GhostRunTests
{
    /// <summary>A run shaped like a race: speeding up along z, swinging from side to side, leaning.</summary>
    internal static (Vector3 Position, float Roll)[] Drive(int steps)
    {
        var path = new (Vector3, float)[steps];
        for (int i = 0; i < steps; i++)
        {
            // Steps are 0.02 s apart, so 5000 steps make a 100 s run.
            float t = i * 0.02f;
            // The swing is an angle in radians on a circle of radius 14, at most 0.33. That keeps
            // x within about 4.5 of the middle and y between 0 and about 0.76.
            float swing = 0.28f * MathF.Sin(t * 1.7f) + 0.05f * MathF.Sin(t * 9f);
            float x = 14f * MathF.Sin(swing), y = 14f - 14f * MathF.Cos(swing);
            // Forward speed is 25 - 12·e^-t: 13 at the start, rising towards 25.
            float z = 25f * t - 12f * (1f - MathF.Exp(-t));
            // 57.3 turns radians into degrees. The roll stays below 27° either way, far from the
            // jump at 180°, so the test can subtract two rolls directly.
            path[i] = (new Vector3(x, y, z), swing * 57.3f + 8f * MathF.Sin(t * 5f));
        }
        return path;
    }

    internal static GhostRun Run(int coins = 0, int crashes = 0, int steps = 100, string car = "CarRed")
    {
        var recorder = new GhostRun.Recorder();
        foreach (var (p, roll) in Drive(steps)) recorder.Add(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f));
        return GhostRun.FromRecording(car, coins, crashes, recorder);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5000)]
    public void A_stored_run_gives_back_every_placement_within_half_a_step(int steps)
    {
        var path = Drive(steps);
        var run = GhostRun.FromBytes(Run(coins: 42, crashes: 2, steps: steps, car: "CarJeep").ToBytes())!;
        Assert.Equal(("CarJeep", 42, 2, steps), (run.Car, run.Coins, run.ShieldCrashes, run.Steps));
        for (int i = 0; i < steps; i++)
        {
            var (p, q) = run.At(i);
            var (expected, roll) = path[i];
            float off = MathF.Max(MathF.Abs(p.X - expected.X), MathF.Max(MathF.Abs(p.Y - expected.Y), MathF.Abs(p.Z - expected.Z)));
            // The slack beyond half a step grows with z, because floats get coarser as they grow:
            // 1e-4 near the start, about 0.25 at the end of the longest run, where z is near 2488.
            Assert.True(off <= GhostRun.PositionStep / 2 + 1e-4f * MathF.Max(1f, MathF.Abs(expected.Z)), $"step {i}: {p} against {expected}");
            // (read back as a roll: the angle between two float rotations this close is not precise enough)
            Assert.True(q.X == 0 && q.Y == 0, $"step {i}: turned off the forward axis");
            float turn = MathF.Abs(GhostRun.Roll(q) - roll);
            Assert.True(turn <= GhostRun.RollStep / 2 + 1e-3f, $"step {i}: roll off by {turn}°");
        }
        Assert.Equal(run.At(steps - 1), run.At(steps + 10));   // held at the end
    }

    /// <summary>
    /// -180° and 180° are the same turn, and Roll reports it as 180.
    /// </summary>
    [Theory]
    [InlineData(-180f)]
    [InlineData(179.9f)]
    [InlineData(-0.04f)]
    [InlineData(90f)]
    public void Roll_reads_the_turn_about_the_forward_axis(float degrees) =>
        Assert.Equal(degrees == -180f ? 180f : degrees, GhostRun.Roll(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f)), 0.01f);

    public static TheoryData<string, byte[]> Damaged()
    {
        // The first and third cases of damage start from a valid run, so the altered byte or the
        // cut is the only reason to refuse it.
        var good = Run(steps: 50).ToBytes();
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "another format", good.Select((b, i) => i == 0 ? (byte)9 : b).ToArray() },
            { "cut short", good[..(good.Length / 2)] },
            { "not deflated", new byte[] { 1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF } },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_row_is_no_ghost(string what, byte[] data) => Assert.True(GhostRun.FromBytes(data) == null, what);
}
