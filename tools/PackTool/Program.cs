using Swerve.PackTool;

// The release packaging's commands, used by tools/package.sh and tools/check-windows.sh:
//
//   dotnet run --project tools/PackTool -c Release -- zip OUT.zip FOLDER TOPNAME
//       FOLDER's contents under TOPNAME/, the same bytes on every build (ReproducibleZip.cs)
//   dotnet run --project tools/PackTool -c Release -- unzip ZIP DIR
//       unpacks ZIP into DIR; an entry that would land outside DIR is refused
//   dotnet run --project tools/PackTool -c Release -- check-exe EXE VERSION
//       EXE is a Windows GUI program with its icon, group icon and a version resource naming VERSION
//
// Exit codes: 0 done, 1 the command failed (said on stderr), 2 a usage error.
const string Usage = "usage: packtool zip OUT.zip FOLDER TOPNAME | unzip ZIP DIR | check-exe EXE VERSION";
try
{
    switch (args)
    {
        case ["zip", var zip, var folder, var top]:
            var when = ReproducibleZip.SourceDate(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"));
            int count = ReproducibleZip.Write(zip, folder, top, when);
            Console.WriteLine($"packtool: {zip}: {count} entries dated {when:u}");
            return 0;
        case ["unzip", var zip, var dir]:
            ReproducibleZip.Extract(zip, dir);
            return 0;
        case ["check-exe", var exe, var version]:
            var problem = WindowsExe.Check(File.ReadAllBytes(exe), version);
            if (problem == null) return 0;
            Console.Error.WriteLine($"windows: {Path.GetFileName(exe)} {problem}");
            return 1;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
{
    Console.Error.WriteLine($"packtool: {args[0]}: {e.Message}");
    return 1;
}
