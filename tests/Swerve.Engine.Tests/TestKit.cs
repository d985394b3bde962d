using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Tests;

/// <summary>A throw-away assets folder written from strings, and a headless world on it.</summary>
public sealed class TempAssets : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "swerve-assets-" + Guid.NewGuid().ToString("N"));

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(Dir, "templates"));
    }

    public TempAssets Scene(string name, string objectsJson)
    {
        File.WriteAllText(Path.Combine(Dir, "scenes", name + ".json"), $"{{\n\"format\": 1,\n\"name\": \"{name}\",\n\"objects\": {objectsJson}\n}}");
        return this;
    }

    public TempAssets Template(string file, string rootJson)
    {
        File.WriteAllText(Path.Combine(Dir, "templates", file + ".json"), $"{{\n\"format\": 1,\n\"root\": {rootJson}\n}}");
        return this;
    }

    public TempAssets Manifest(params string[] scenes)
    {
        File.WriteAllText(Path.Combine(Dir, "scenes", "manifest.json"),
            $"{{ \"format\": 1, \"scenes\": [{string.Join(", ", scenes.Select(s => $"\"{s}\""))}] }}");
        return this;
    }

    public AssetDatabase Load() => AssetDatabase.Load(Dir, new ComponentTypes(typeof(TempAssets).Assembly));

    public HeadlessHost Host(IPlayerStore? store = null, int seed = 1)
    {
        var host = new HeadlessHost(Load(), store ?? new MemoryStore(), seed);
        host.World.ThrowOnCallbackError = true;
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>A store in memory for engine tests that do not test the store itself.</summary>

/// <summary>A test of Unix paths, links or file modes: skipped, saying so, on Windows.</summary>
public sealed class NotOnWindowsFactAttribute : Xunit.FactAttribute
{
    public NotOnWindowsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix paths, links and file modes";
    }
}

/// <summary>A theory of Unix paths, links or file modes: skipped, saying so, on Windows.</summary>
public sealed class NotOnWindowsTheoryAttribute : Xunit.TheoryAttribute
{
    public NotOnWindowsTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix paths, links and file modes";
    }
}
