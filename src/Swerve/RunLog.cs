using System.Globalization;
using System.Text;
using Swerve.Engine.Storage;

namespace Swerve;

/// <summary>
/// The log a player can attach to a bug report: each windowed run writes the lines it prints
/// (progress on standard output, warnings and errors on standard error) to swerve.log in the
/// user's state folder as well, the runs before it kept beside it as swerve.1.log (the one
/// before) up to swerve.4.log. A log that cannot be written is given up quietly: it never stops
/// the game, and the console still gets every line.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string FileName = "swerve.log";
    /// <summary>How many runs' logs are kept: this one and the ones before it.</summary>
    public const int Runs = 5;

    readonly TextWriter _out, _error;
    readonly FileLog? _file;
    string? _firstError;

    RunLog(FileLog? file)
    {
        _file = file;
        _out = Console.Out;
        _error = Console.Error;
        Console.SetOut(TextWriter.Synchronized(new Tee(_out, file, null)));
        Console.SetError(TextWriter.Synchronized(new Tee(_error, file, line => _firstError ??= FailureLine(line))));
    }

    /// <summary>The first failure the run printed ("swerve: ..." on standard error, not a warning), without "swerve: ".</summary>
    public string? FirstError => _firstError;

    /// <summary>The state folder's swerve.log under the given environment, by the platform's rules:
    /// $XDG_STATE_HOME/swerve (else ~/.local/state/swerve) on Linux, the local application-data
    /// folder's Swerve on Windows, ~/Library/Logs/Swerve on macOS.</summary>
    public static string LogPath(StorePaths.Environment env) => System.IO.Path.Combine(StorePaths.StateFolder(env), FileName);

    /// <summary>Starts this run's log: the older ones move up by one and the oldest is dropped.</summary>
    public static RunLog Start(IReadOnlyList<string> args)
    {
        FileLog? file = null;
        try
        {
            file = FileLog.Open(LogPath(StorePaths.Environment.Current()));
            file?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Swerve {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC{(args.Count > 0 ? ": " + string.Join(' ', args) : "")}"));
        }
        catch (IOException) { }   // no home folder: no log
        return new RunLog(file);
    }

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        _file?.Dispose();
    }

    static string? FailureLine(string line) =>
        line.StartsWith("swerve: ", StringComparison.Ordinal) && !line.StartsWith("swerve: warning:", StringComparison.Ordinal)
            ? line["swerve: ".Length..] : null;

    /// <summary>The log file; every write that fails gives it up.</summary>
    sealed class FileLog : IDisposable
    {
        StreamWriter? _writer;
        public string Path { get; }

        FileLog(string path, StreamWriter writer) { Path = path; _writer = writer; }

        public static FileLog? Open(string path)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                for (int i = Runs - 1; i >= 1; i--)
                {
                    var from = i == 1 ? path : Older(path, i - 1);
                    if (File.Exists(from)) File.Move(from, Older(path, i), overwrite: true);
                }
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                return new FileLog(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        /// <summary>swerve.N.log beside swerve.log.</summary>
        public static string Older(string path, int n) =>
            System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, $"swerve.{n.ToString(CultureInfo.InvariantCulture)}.log");

        public void Write(string text)
        {
            if (_writer == null) return;
            try { _writer.Write(text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Drop(); }
        }

        public void WriteLine(string line) => Write(line + "\n");

        void Drop()
        {
            var w = _writer;
            _writer = null;
            try { w?.Dispose(); } catch (IOException) { }
        }

        public void Dispose() => Drop();
    }

    /// <summary>Writes to the console stream as before and to the log file; whole lines are told to
    /// <c>lines</c>. The console's own failures are the console's, as before.</summary>
    sealed class Tee(TextWriter console, FileLog? file, Action<string>? lines) : TextWriter
    {
        readonly StringBuilder _line = new();
        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            file?.Write(value.ToString());
            Collect(value);
            console.Write(value);
        }

        public override void Write(string? value)
        {
            if (value == null) return;
            file?.Write(value);
            foreach (var c in value) Collect(c);
            console.Write(value);
        }

        public override void WriteLine(string? value) => Write((value ?? "") + console.NewLine);

        public override void Flush() => console.Flush();

        void Collect(char c)
        {
            if (lines == null || c == '\r') return;
            if (c != '\n') { _line.Append(c); return; }
            lines(_line.ToString());
            _line.Clear();
        }
    }
}
