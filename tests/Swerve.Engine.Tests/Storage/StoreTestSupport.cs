using System.Diagnostics;
using System.Text;
using Xunit;

namespace Swerve.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, deleted again at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("swerve-store-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The StoreWriter child process (built next to the tests through a project reference).</summary>
public sealed class StoreWriterProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private StoreWriterProcess(string mode, string storePath, string? unprivilegedFolder = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(storePath);
        if (unprivilegedFolder != null) Swerve.Tests.Shared.Unprivileged.Run(start, unprivilegedFolder);
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) => { lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts "write": the child writes i{n} = 7n and s{n} = "v{n}" for n = 0, 1, ... until killed.</summary>
    public static StoreWriterProcess Write(string storePath) => new("write", storePath);

    /// <summary>Starts "settle": frames of wins and purchases, one commit each, until killed.</summary>
    public static StoreWriterProcess Settle(string storePath) => new("settle", storePath);

    /// <summary>Runs "reopen" (as nobody when the tests run as root, over <paramref name="folder"/>)
    /// and returns what it printed: "ok" or the problem of its one commit.</summary>
    public static string Reopen(string storePath, string folder)
    {
        using var child = new StoreWriterProcess("reopen", storePath, folder);
        var line = child.ReadLine();
        Assert.True(child._process.WaitForExit(60_000), "StoreWriter did not exit");
        return line;
    }

    /// <summary>Starts "hold" and returns once the child has the store open.</summary>
    public static StoreWriterProcess Hold(string storePath)
    {
        var child = new StoreWriterProcess("hold", storePath);
        Assert.Equal("open", child.ReadLine());
        return child;
    }

    public string ReadLine() =>
        _process.StandardOutput.ReadLine()
        ?? throw new Xunit.Sdk.XunitException($"StoreWriter ended early (exit {WaitAndGetExitCode()}): {Errors}");

    /// <summary>Closes the child's stdin: "hold" then closes the store and exits.</summary>
    public void Release()
    {
        _process.StandardInput.Close();
        Assert.True(_process.WaitForExit(60_000), "StoreWriter did not exit");
        Assert.True(_process.ExitCode == 0, $"StoreWriter failed: {Errors}");
    }

    /// <summary>SIGKILL on Unix: no finalizers, no Dispose, nothing flushed by the process.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    private string Errors { get { lock (_errors) return _errors.ToString(); } }

    private int WaitAndGetExitCode() => _process.WaitForExit(10_000) ? _process.ExitCode : -1;

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
