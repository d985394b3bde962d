using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.Bench;

/// <summary>
/// The car's trigger query, through the grid and by testing every collider, on the same fields
/// (the two must give the same hits: the set-up checks it). Two kinds of field:
/// <list type="bullet">
/// <item>"dense-4000" and "dense-100000": random boxes, 4 per unit of track and 9 units wide (about
///   35 times what a real map holds near the car); the car weaves across the lanes, 0.6 units
///   further each query (30 units a second, one query per physics step), from a random start;</item>
/// <item>"Map-10": every object of the real map at once (all its placement groups created), the
///   car's body box queried at the placements the car had in a race driven by the lane bot.</item>
/// </list>
/// One operation is one query (<see cref="Queries"/> per invocation); each query first puts the car
/// at its placement, which <see cref="MoveOnly"/> measures alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int Queries = 1000;

    [Params("Map-10", "dense-4000", "dense-100000")]
    public string Field = "Map-10";

    World _world = null!;
    Collider _car = null!;
    Transform _carRig = null!;
    (Vector3 Position, Quaternion Rotation)[] _spots = null!;
    readonly List<Collider> _hits = new(64);

    [GlobalSetup]
    public void Setup()
    {
        if (Field.StartsWith("dense-", StringComparison.Ordinal)) Dense(int.Parse(Field["dense-".Length..], CultureInfo.InvariantCulture));
        else RealMap(Field);
        // The grid must find what testing every collider finds.
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Position = _spots[i].Position;
            _carRig.Rotation = _spots[i].Rotation;
            var grid = new HashSet<Collider>();
            _world.Physics.Overlaps(_car, _hits);
            grid.UnionWith(_hits);
            _world.Physics.OverlapsBruteForce(_car, _hits);
            if (!grid.SetEquals(_hits)) throw new InvalidOperationException($"query {i}: the grid found {grid.Count} colliders, testing every one {_hits.Count}");
        }
    }

    void Dense(int colliders)
    {
        _world = BenchWorld.Create();
        var rnd = new Random(5);
        float length = colliders / 4f;
        for (int i = 0; i < colliders; i++)
        {
            var o = _world.CreateObject("Box");
            o.Transform.Position = new Vector3((float)(rnd.NextDouble() * 9 - 4.5), 0.5f, (float)(rnd.NextDouble() * length));
            o.Transform.Rotation = Rotations.Euler(0, (float)(rnd.NextDouble() * 360), 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 0.8f);
        }
        var rig = _world.CreateObject("Rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        var body = _world.CreateObject("CarBody", rig.Transform);
        var box = body.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1.1f, 3.6f);
        _car = box;
        _carRig = rig.Transform;
        _world.Physics.SyncTransforms();
        _spots = new (Vector3, Quaternion)[Queries];
        float z0 = (float)(rnd.NextDouble() * (length - Queries * 0.6f));
        for (int i = 0; i < Queries; i++) _spots[i] = (new Vector3(3f * MathF.Sin(i * 0.05f), 0.6f, z0 + i * 0.6f), Quaternion.Identity);
    }

    void RealMap(string map)
    {
        var dir = GameSetup.FindAssetsDir();
        var assets = GameSetup.LoadAssets(dir, new SoundBank());
        var settings = GameSetup.LoadSettings(dir);
        var plan = Maps.Plan(Maps.All.Single(m => m.Name == map));

        // The car's placements in a race, one every few frames so that the queries cover the whole track.
        var race = NewRace(assets, settings, map);
        var driven = new List<(Vector3, Quaternion)>();
        {
            var (host, handler, car) = race;
            var bot = new LaneBot(plan, car);
            handler.StartRace();
            while (!handler.mapFinished && !car.Lose)
            {
                bot.Drive();
                host.Step();
                driven.Add((car.Transform.Position, car.Transform.Rotation));
            }
        }
        _spots = new (Vector3, Quaternion)[Queries];
        for (int i = 0; i < Queries; i++) _spots[i] = driven[(int)((long)i * driven.Count / Queries)];

        // The map with every group created at once.
        var (h, _, c) = NewRace(assets, settings, map);
        _world = h.World;
        foreach (var group in _world.FindComponents<ObjectManager>())
            if (group.InstanceDone) { group.InstanceDone = false; group.Instantiate(); }
        _world.Physics.SyncTransforms();
        _carRig = c.Transform;
        _car = c.CarObject!.GetComponent<BoxCollider>()!;
    }

    static (HeadlessHost, MapMenuHandler, CarEngine) NewRace(Swerve.Engine.Data.AssetDatabase assets, Swerve.Game.Settings.GameSettings settings, string map)
    {
        var store = new MemoryStore();
        store.SetInt("Tutorial", 1);
        store.SetString("Control", "LeftRight");
        var host = new HeadlessHost(assets, store, 1);
        GameServices.Install(host.World, settings);
        host.Boot(map);
        host.Step();
        var world = host.World;
        return (host, world.FindComponents<MapMenuHandler>().Single(), world.Find("Player")!.GetComponent<CarEngine>()!);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int BruteForce()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Position = _spots[i].Position;
            _carRig.Rotation = _spots[i].Rotation;
            hits += _world.Physics.OverlapsBruteForce(_car, _hits);
        }
        return hits;
    }

    /// <summary>Only what every query above does first: the car put at its placement and its box
    /// read there. Grid − MoveOnly is what the grid query itself costs.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public float MoveOnly()
    {
        float sum = 0;
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Position = _spots[i].Position;
            _carRig.Rotation = _spots[i].Rotation;
            sum += _car.Bounds.Min.X;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Grid()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            _carRig.Position = _spots[i].Position;
            _carRig.Rotation = _spots[i].Rotation;
            hits += _world.Physics.Overlaps(_car, _hits);
        }
        return hits;
    }
}
