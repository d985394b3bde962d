using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Game.Track;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>
/// Particles of the drawing's own (the race never sees them): sparkles where a coin or a star is
/// picked up, debris at a crash, shards when the shield breaks and a little exhaust behind the car.
/// They are started by what the player's car counts (coins, stars, shield hits, the crash), live
/// in a fixed pool moved on the game's clock (slow motion slows them, a pause holds them) and are
/// drawn as small boxes in the renderer's batches: nothing is allocated while racing. Reduced
/// motion leaves out all but the exhaust (the rest flashes or flies); the colour checks' mask
/// leaves them all out. Sparkles and shards take the player's palette's coin and shield colours.
/// </summary>
public sealed partial class SceneRenderer
{
    const int ParticleCount = 192;
    enum Kind : byte { Sparkle, StarSparkle, Debris, Shard, Exhaust }

    struct Particle
    {
        public Vector3 Position, Velocity, Carry, Axis;
        public float Age, Life, Size, Spin;
        public Kind Kind;
    }

    // Colours of the renderer's own, one batch each; sparkles and shards are shown in the palette's colours.
    static readonly EColor SparkleData = new(1f, 0.9f, 0.35f, 1f), StarSparkleData = new(1f, 1f, 0.82f, 1f);
    static readonly EColor DebrisData = new(0.3f, 0.3f, 0.33f, 1f), ShardData = new(0.55f, 0.9f, 1f, 0.6f);
    static readonly EColor ExhaustData = new(0.66f, 0.66f, 0.7f, 0.22f);
    static readonly EColor[] ParticleColours = [SparkleData, StarSparkleData, DebrisData, ShardData, ExhaustData];

    readonly Particle[] _particles = new Particle[ParticleCount];
    int _liveParticles;
    uint _seed = 0x9e3779b9u;
    CarEngine? _car;
    string? _carScene;
    int _coinsSeen, _starsSeen, _shieldsSeen;
    bool _lostSeen;
    float _puff;
    Vector3 _carry;

    /// <summary>Particles drawn last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>The colour a particle is drawn in (the palette's, for sparkles and shards).</summary>
    EColor ParticleShown(EColor c)
    {
        if (c == SparkleData) { var g = Palette.Map(CoinData); return new EColor(MathF.Min(1f, g.R * 1.1f + 0.1f), MathF.Min(1f, g.G * 1.1f + 0.1f), MathF.Min(1f, g.B * 1.1f + 0.1f), 1f); }
        if (c == ShardData) { var s = Palette.Map(ShieldData); return new EColor(s.R, s.G, s.B, ShardData.A); }
        return c;
    }

    static readonly EColor ShieldData = new(0.3f, 0.85f, 1f, 0.35f);

    static bool IsParticle(EColor c) => Array.IndexOf(ParticleColours, c) >= 0;

    /// <summary>Starts what the car's counts say happened since the last frame, moves the pool on by
    /// <paramref name="dt"/> of game time and adds the live particles to the batches.</summary>
    void AddParticles(World world, float dt)
    {
        ParticlesDrawn = 0;
        var car = CarOf(world);
        var body = car?.CarObject?.Transform;
        if (car != null && body != null)
        {
            var at = body.Position; var turn = body.Rotation;
            // Sparkles and shards ride along with the car (the camera follows it); debris stays where the car stopped.
            _carry = car.Lose ? Vector3.Zero : new Vector3(0, 0, _speed);
            if (car.CoinsPicked > _coinsSeen) Emit(Kind.Sparkle, 14, at + new Vector3(0, 0.9f, 0.8f), 3.5f);
            if (car.Stars > _starsSeen) { Emit(Kind.StarSparkle, 18, at + new Vector3(0, 1.1f, 0.8f), 4.5f); Emit(Kind.Sparkle, 10, at + new Vector3(0, 1.1f, 0.8f), 3f); }
            if (car.ShieldsBroken > _shieldsSeen) Emit(Kind.Shard, 26, at + new Vector3(0, 0.8f, 0), 6f);
            if (car.Lose && !_lostSeen) Emit(Kind.Debris, 30, at + Vector3.Transform(new Vector3(0, 1f, 0.9f), turn), 6.5f);
            _coinsSeen = car.CoinsPicked; _starsSeen = car.Stars; _shieldsSeen = car.ShieldsBroken; _lostSeen = car.Lose;
            // A puff from each side of the back every few hundredths of a second while the car runs.
            if (!car.Lose && _speed > 2f && dt > 0)
            {
                _puff += dt;
                while (_puff > 0.07f)
                {
                    _puff -= 0.07f;
                    float side = Random01() < 0.5f ? -0.45f : 0.45f;
                    Spawn(Kind.Exhaust, at + Vector3.Transform(new Vector3(side, 0.3f, -1.85f), turn),
                        Vector3.Transform(new Vector3(0.3f * (Random01() - 0.5f), 0.4f, -0.6f), turn), 0.35f, 0.85f);
                }
            }
        }
        Move(dt);
        for (int i = 0; i < _liveParticles; i++)
        {
            ref var p = ref _particles[i];
            if (ReducedMotion && p.Kind != Kind.Exhaust) continue;
            float t = p.Age / p.Life;
            float size = p.Kind switch
            {
                Kind.Exhaust => p.Size * (0.6f + 1.6f * t),
                Kind.Sparkle or Kind.StarSparkle => p.Size * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f + 0.15f)),
                _ => p.Size * (1f - t * t),
            };
            if (size < 0.01f) continue;
            var rot = Quaternion.CreateFromAxisAngle(p.Axis, p.Spin * p.Age);
            var scale = p.Kind == Kind.Shard ? new Vector3(size, size * 0.25f, size * 0.7f) : new Vector3(size);
            Get(Shape.Box, ParticleColours[(int)p.Kind]).Add(Model(ToRaylib(p.Position), ToRaylib(rot), scale));
            ParticlesDrawn++;
        }
    }

    CarEngine? CarOf(World world)
    {
        var scene = world.Scenes.ActiveSceneName;
        if (scene != _carScene || _car is { IsDestroyed: true })
        {
            // A new scene or a new race: find the car (on that frame only) and take its counts as seen.
            _carScene = scene;
            var cars = world.FindComponents<CarEngine>();
            _car = cars.Count > 0 ? cars[0] : null;
            _liveParticles = 0;
            if (_car != null) { _coinsSeen = _car.CoinsPicked; _starsSeen = _car.Stars; _shieldsSeen = _car.ShieldsBroken; _lostSeen = _car.Lose; }
        }
        return _car;
    }

    void Emit(Kind kind, int count, Vector3 at, float speed)
    {
        for (int i = 0; i < count; i++)
        {
            var dir = Vector3.Normalize(new Vector3(Random01() - 0.5f, Random01() * 0.9f + 0.2f, Random01() - 0.5f));
            Spawn(kind, at, dir * speed * (0.5f + 0.5f * Random01()), kind switch { Kind.Debris => 1.1f, Kind.Shard => 0.9f, _ => 0.55f }, kind == Kind.Debris ? 0f : 1f);
        }
    }

    void Spawn(Kind kind, Vector3 at, Vector3 velocity, float life, float carry)
    {
        if (_liveParticles == ParticleCount) return;   // the pool is full: the newest waits out
        ref var p = ref _particles[_liveParticles++];
        p.Kind = kind; p.Position = at; p.Velocity = velocity; p.Carry = _carry * carry; p.Age = 0; p.Life = life * (0.7f + 0.6f * Random01());
        p.Axis = Vector3.Normalize(new Vector3(Random01() - 0.5f, Random01() - 0.5f, Random01() - 0.5f) + new Vector3(0.01f));
        p.Spin = 4f + 8f * Random01();
        p.Size = kind switch { Kind.Debris => 0.12f + 0.14f * Random01(), Kind.Shard => 0.22f + 0.18f * Random01(), Kind.Exhaust => 0.1f, Kind.StarSparkle => 0.2f, _ => 0.14f };
    }

    void Move(float dt)
    {
        for (int i = 0; i < _liveParticles;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { p = _particles[--_liveParticles]; continue; }
            float gravity = p.Kind switch { Kind.Debris => 14f, Kind.Shard => 9f, Kind.Exhaust => -0.5f, _ => 2f };
            p.Velocity.Y -= gravity * dt;
            p.Velocity *= MathF.Exp(-(p.Kind == Kind.Exhaust ? 2.5f : 1.2f) * dt);
            p.Position += (p.Velocity + p.Carry) * dt;
            if (p.Position.Y < 0.05f && p.Kind == Kind.Debris) { p.Position.Y = 0.05f; p.Velocity.Y *= -0.35f; p.Velocity.X *= 0.6f; p.Velocity.Z *= 0.6f; }
            i++;
        }
    }

    float Random01()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xffffff) / (float)0x1000000;
    }
}
