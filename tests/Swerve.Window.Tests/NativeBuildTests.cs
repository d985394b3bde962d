using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The native release build against the JIT build of the same checkout: the same seeded, scripted
/// race (a fresh install winning Map-01 on the keys) leaves the same store. Runs where SWERVE_NATIVE
/// names a native build (tools/package.sh leaves one in out/publish/linux-x64/Swerve; CI installs
/// the package and points at /usr/lib/swerve/Swerve).
/// </summary>
public sealed class NativeBuildTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-native-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string Native => Environment.GetEnvironmentVariable("SWERVE_NATIVE")!;

    static (int Code, string Out) Run(bool native, params string[] args)
    {
        var o = GameProcess.Start(args, program: native ? Native : null);
        return (o.Code, o.Output);
    }

    string RaceStore(bool native)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt");
        var store = Path.Combine(_dir, native ? "native" : "jit", "store.db");
        var race = Run(native, "--headless", "--seed", "7", "--store", store, "--input", script, "--frames", "1420");
        Assert.True(race.Code == 0, $"{(native ? "native" : "JIT")} race: exit {race.Code}\n{race.Out}");
        var dump = Run(native, "--dump-store", "--store", store);
        Assert.Equal(0, dump.Code);
        return dump.Out;
    }

    [NativeFact]
    public void The_native_build_wins_the_scripted_race_to_the_same_store_as_the_JIT_build()
    {
        var jit = RaceStore(native: false);
        var native = RaceStore(native: true);
        using (var doc = JsonDocument.Parse(jit))
            Assert.Equal(1, doc.RootElement.GetProperty("Map-01").GetInt32());   // the race was won, not two empty stores
        Assert.Equal(jit, native);
    }

    [NativeFact]
    public void The_native_build_tells_the_same_version_and_refuses_bad_data_the_same_way()
    {
        Assert.Equal(Run(false, "--version"), Run(true, "--version"));
        var bad = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(bad, "scenes"));
        File.WriteAllText(Path.Combine(bad, "scenes", "manifest.json"), "{ \"format\": 1, \"scenes\": [ \"Nowhere\" ] ");
        var jit = Run(false, "--headless", "--assets", bad, "--store", Path.Combine(_dir, "j.db"));
        var native = Run(true, "--headless", "--assets", bad, "--store", Path.Combine(_dir, "n.db"));
        Assert.Equal(3, jit.Code);
        Assert.Equal(jit, native);
    }
}

/// <summary>A test of the native build: skipped (with the way to enable it) unless SWERVE_NATIVE names one.</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute()
    {
        var native = Environment.GetEnvironmentVariable("SWERVE_NATIVE");
        if (string.IsNullOrEmpty(native) || !File.Exists(native))
            Skip = "no native build: run tools/package.sh and set SWERVE_NATIVE=out/publish/linux-x64/Swerve";
    }
}
