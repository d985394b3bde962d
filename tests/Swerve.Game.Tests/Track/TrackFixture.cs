using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;
using Swerve.Game.Sounds;
using Swerve.Game.Track;

namespace Swerve.Game.Tests.Track;

/// <summary>Feeds one finger and the keys A and D into each frame.</summary>
sealed class ScriptedInput : IInputSource
{
    public Vector2? Finger;
    public bool A, D;

    public void Sample(InputState input, long frame)
    {
        input.SetFinger(0, Finger.HasValue, Finger ?? Vector2.Zero);
        input.EndPointers();
        input.SetKey(Key.A, A);
        input.SetKey(Key.D, D);
    }
}

/// <summary>A world on the real assets with no scene open; tests build what they need.</summary>
sealed class TrackWorld
{
    public readonly MemoryStore Store = new();
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public World World => Host.World;

    public TrackWorld(int seed = 11)
    {
        Host = new HeadlessHost(GameKit.Assets, Store, seed);
        World.ThrowOnCallbackError = true;
        World.InputSource = Input;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Frame(GameTime.FixedStep); }

    public void Seconds(float s) => Step((int)MathF.Round(s / GameTime.FixedStep));

    /// <summary>The real player rig, started (one frame run).</summary>
    public CarEngine Car(bool slider = false)
    {
        World.CreateObject("RankSlider");
        World.Instantiate(World.Template("PlayerSet"));
        var car = World.Find("Player")!.GetComponent<CarEngine>()!;
        car.SliderTouchCtrl = slider;
        Step();
        return car;
    }

    /// <summary>A solid box with a tag at a world position.</summary>
    public SceneObject Thing(string tag, Vector3 at, float size = 1f)
    {
        var o = World.CreateObject(tag + "Thing");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>An object whose components are set up before it is shown (so enable sees the fields).</summary>
    public T Hidden<T>(string name, out SceneObject obj) where T : Component, new()
    {
        obj = World.CreateObject(name);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
