using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Services;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Ads;

namespace Swerve.Game.Tests;

/// <summary>A clock the test sets.</summary>
public sealed class FakeClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>Records the addresses it is asked to open; can be made to fail.</summary>
public sealed class FakeLinks : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Fails;
    public bool Open(Uri address)
    {
        if (Fails) return false;
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}

/// <summary>A headless main menu on a given store, with a fake clock and link opener.</summary>
public sealed class MenuRun
{
    public static readonly DateTime Noon = new(2025, 2, 3, 12, 0, 0, DateTimeKind.Local);

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPlayerStore Store => World.Store;
    public FakeClock Clock { get; }
    public FakeLinks Links { get; } = new();

    public MenuRun(IPlayerStore? store = null, DateTime? now = null, Action<IPlayerStore>? prepare = null, bool boot = true, int seed = 1)
    {
        store ??= NewStore();
        prepare?.Invoke(store);
        Host = GameKit.Host(store, seed);
        Clock = new FakeClock(now ?? Noon);
        World.SetService<IClock>(Clock);
        World.SetService<ILinkOpener>(Links);
        if (boot) { Host.Boot("MainMenu"); Host.Step(); }
    }

    /// <summary>A store as a run after the first race leaves it (the first start's prices, nothing in
    /// stock, no calendar prize due).</summary>
    public static MemoryStore NewStore(DateTime? today = null)
    {
        var s = Swerve.Testing.FirstRun.Write(new MemoryStore(), stock: false);
        s.SetInt("Tutorial", 1);
        s.SetInt("Session", 4);
        s.SetInt("LastReward", 1);
        s.SetString("LastRewardTime", (today ?? Noon).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    public SceneObject Obj(string path) => World.FindByPath(path) ?? throw new InvalidOperationException("no object " + path);

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
    public bool Shown(string path) => Obj(path).ActiveInHierarchy;
    public string Text(string path) => Get<TextLabel>(path).Text;
    public void Click(string path) => Get<Button>(path).Click();

    public SimulatedVideoService Video => World.GetService<SimulatedVideoService>()!;

    /// <summary>Lets the simulated service load and show the asked-for video, watches it to the end and closes it.</summary>
    public void WatchVideo(bool toTheEnd = true)
    {
        if (!Host.RunUntil(() => Video.IsShowing, 600)) throw new InvalidOperationException("no video was shown");
        if (toTheEnd) Host.RunSeconds(Video.WatchSeconds + 0.1f);
        Video.Close();
        Host.RunFrames(3);
    }
}
