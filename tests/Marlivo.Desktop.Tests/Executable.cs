/*
 * Starts the built program or another executable as a child process and returns its exit code with
 * all it printed. Run, RunWatched and RunWith put the assembly's path before the arguments and
 * hand over to RunFile, which prepares user and environment; Wait then starts the process,
 * collects its output and enforces the timeout. A nonzero exit code is returned, not thrown, so
 * the tests judge it themselves. TempFolder gives a test its own directory for the files of such
 * runs.
 */
using System.Diagnostics;

namespace Marlivo.Desktop.Tests;

/// <summary>Starts the built Marlivo executable of the same configuration as these tests.</summary>
internal static class Executable
{
    /// <summary>
    /// ToString shows code and output together, and the tests pass it as the assertion message so
    /// that a failed run explains itself.
    /// </summary>
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{StdOut}\n--- stderr ---\n{StdErr}";
    }

    public static string RepoRoot()
    {
        // Climbs from the test's output folder until a directory holds Marlivo.slnx, so the result
        // does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Marlivo.slnx above {AppContext.BaseDirectory}");
    }

    public static string AssemblyPath()
    {
        // tests/Marlivo.Desktop.Tests/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names are reused for the program's own path: tests run from
        // bin/Debug/<tfm> look for the program in its bin/Debug/<tfm>.
        var configuration = tfmDir.Parent!.Name;
        var path = Path.Combine(RepoRoot(), "src", "Marlivo.Desktop", "bin", configuration, tfmDir.Name, "Marlivo.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the executable is not built: {path}");
        return path;
    }

    /// <summary>Permissions mean nothing to root: a run that needs them to count goes as this unprivileged user.</summary>
    public const int NobodyId = 65534;

    public static bool IsRoot => Environment.UserName == "root";

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, unprivileged: false, args);

    /// <summary>
    /// The unprivileged flag takes effect only when the tests run as root; any other user's run
    /// goes on with the rights it has.
    /// </summary>
    public static Result Run(TimeSpan timeout, bool unprivileged, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return RunFile(dotnet, timeout, unprivileged, [AssemblyPath(), .. args]);
    }

    /// <summary>Runs the executable, telling <paramref name="started"/> its process id as soon as it runs.</summary>
    public static Result RunWatched(TimeSpan timeout, Action<int> started, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return RunFile(dotnet, timeout, unprivileged: false, [AssemblyPath(), .. args], started: started);
    }

    /// <summary>Runs the executable with one more environment variable than these tests have.</summary>
    public static Result RunWith((string Name, string Value) variable, TimeSpan timeout, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return RunFile(dotnet, timeout, unprivileged: false, [AssemblyPath(), .. args], variable);
    }

    /// <summary>Starts any program (a published build, a script) with no input and waits for it.</summary>
    public static Result RunFile(string file, TimeSpan timeout, params string[] args) => RunFile(file, timeout, unprivileged: false, args);

    private static Result RunFile(string file, TimeSpan timeout, bool unprivileged, string[] args, (string Name, string Value)? variable = null,
        Action<int>? started = null)
    {
        var dropRights = unprivileged && IsRoot;
        var start = new ProcessStartInfo(dropRights ? "setpriv" : file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (dropRights)
        {
            // setpriv reads its own options first and then the program to start, so the file goes
            // last here and its arguments follow below.
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", file }) start.ArgumentList.Add(a);
            var home = Path.Combine(Path.GetTempPath(), "marlivo-nobody-home");
            Directory.CreateDirectory(home);
            // The folder is made by root, so it is opened to everyone (rwxrwxrwx); otherwise the
            // unprivileged process could not write to its HOME.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
            start.Environment["HOME"] = home;
            start.Environment["DOTNET_CLI_HOME"] = home;
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        // The pattern matches only when a variable was given; with null nothing is added to the
        // inherited environment.
        if (variable is var (name, value)) start.Environment[name] = value;
        return Wait(start, timeout, $"{Path.GetFileName(file)} {string.Join(' ', args)}", started);
    }

    /// <summary>Starts <paramref name="start"/> (its output redirected, no input) and waits for it; past the timeout its tree is killed.</summary>
    public static Result Wait(ProcessStartInfo start, TimeSpan timeout, string what, Action<int>? started = null)
    {
        using var process = Process.Start(start)!;
        // A program that reads its input gets end-of-file at once instead of waiting forever.
        process.StandardInput.Close();
        started?.Invoke(process.Id);
        // Both streams are read while the process runs. Waiting for the exit first could hang, as
        // a child blocks once a pipe's buffer is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed because a surviving child could hold the pipes open, and
            // the reads below would then not finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // What it said until then tells where it stood.
            throw new TimeoutException($"{what} did not exit within {timeout.TotalSeconds:0} s\n--- stdout ---\n{Tail(stdout.Result)}\n--- stderr ---\n{Tail(stderr.Result)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Keeps the last 6000 characters, where a stuck run stopped: a text of 6001 loses its first
    /// character and gets "…" in front.
    /// </summary>
    private static string Tail(string text) => text.Length > 6000 ? "…" + text[^6000..] : text;
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marlivo-desktop-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only builds the path; creating the file or folder is left to the caller or the program under
    /// test.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed, for example because a file is still in use, is left
        // behind rather than failing a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
