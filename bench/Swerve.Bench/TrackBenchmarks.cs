using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swerve.Engine.Core;
using Swerve.Game.Track;

namespace Swerve.Bench;

/// <summary>
/// One whole frame of one physics step on a 1,000-unit track holding 5,000 placed obstacles, every
/// one animated (turning, sliding, growing or blinking), with the real player rig driving through
/// (it cannot lose, so it keeps driving and meeting them). Per-object cost = the mean / 5,000.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    public const int Objects = 5_000;
    static readonly string[] Kinds = { "ObstacleSpinner", "ObstacleSwing", "ObstacleSlider", "ObstacleSliderBack", "ObstaclePulse", "ObstacleBlinker", "ObstacleGhost", "ObstacleWiper" };

    World _world = null!;
    CarEngine _car = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Create();
        _world.CreateObject("RankSlider");
        _world.Instantiate(_world.Template("PlayerSet"));
        _car = _world.Find("Player")!.GetComponent<CarEngine>()!;
        _car.DontLose = true;
        var group = _world.CreateObject("Groups");
        group.SetActive(false);
        var om = group.AddComponent<ObjectManager>();
        om.Object = Kinds.Select(_world.Template).ToArray();
        om.RepeatNumber = Objects;
        om.RepeatDistance = 1000f / Objects;
        om.RandomTransX = 3f;
        group.SetActive(true);
        for (int i = 0; i < 100; i++) _world.Frame(GameTime.FixedStep);   // starts, delays run out
    }

    [Benchmark]
    public void FixedStepFrame()
    {
        // Keep the car on the track: back to the start once it passes the end.
        if (_car.Transform.Position.Z > 990f) _car.Transform.Position = new Vector3(0, _car.Transform.Position.Y, 0);
        _world.Frame(GameTime.FixedStep);
    }
}
