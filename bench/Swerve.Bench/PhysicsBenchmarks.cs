using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;

namespace Swerve.Bench;

/// <summary>
/// The car's trigger query against a field of track boxes: through the grid and by testing every
/// box, on the same boxes (the two give the same hits; the tests check that). The field keeps the
/// same density (4 boxes per unit of track, 9 units wide), so 100,000 boxes make a 25,000-unit track.
/// One operation is <see cref="Queries"/> queries along a drive: 0.6 units further each query (a car
/// at 30 units a second, one query per physics step), weaving across the lanes, from a random start.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int Queries = 1000;

    [Params(4_000, 100_000)]
    public int Colliders;

    World _world = null!;
    BoxCollider _car = null!;
    SceneObject _carRig = null!;
    Vector3[] _spots = null!;
    readonly List<Collider> _hits = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Create();
        var rnd = new Random(5);
        float length = Colliders / 4f;
        for (int i = 0; i < Colliders; i++)
        {
            var o = _world.CreateObject("Box");
            o.Transform.Position = new Vector3((float)(rnd.NextDouble() * 9 - 4.5), 0.5f, (float)(rnd.NextDouble() * length));
            o.Transform.Rotation = Rotations.Euler(0, (float)(rnd.NextDouble() * 360), 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 0.8f);
        }
        _carRig = _world.CreateObject("Rig");
        _carRig.AddComponent<Rigidbody>().IsKinematic = true;
        var body = _world.CreateObject("CarBody", _carRig.Transform);
        _car = body.AddComponent<BoxCollider>();
        _car.IsTrigger = true;
        _car.Size = new Vector3(1.6f, 1.1f, 3.6f);
        _world.Physics.SyncTransforms();
        _spots = new Vector3[Queries];
        float z0 = (float)(rnd.NextDouble() * (length - Queries * 0.6f));
        for (int i = 0; i < Queries; i++) _spots[i] = new Vector3(3f * MathF.Sin(i * 0.05f), 0.6f, z0 + i * 0.6f);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int BruteForce()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Transform.Position = _spots[i];
            hits += _world.Physics.OverlapsBruteForce(_car, _hits);
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Grid()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Transform.Position = _spots[i];
            hits += _world.Physics.Overlaps(_car, _hits);
        }
        return hits;
    }
}
