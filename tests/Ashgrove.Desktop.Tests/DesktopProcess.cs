using System.Diagnostics;

namespace Ashgrove.Desktop.Tests;

/// <summary>Runs the built desktop program as its own process, with a temporary data folder.</summary>
internal sealed class DesktopProcess : IDisposable
{
    public DesktopProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "ashgrove-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>
    /// The program in its own output folder, beside the built-in content its build made; the same
    /// configuration as this test assembly.
    /// </summary>
    public static string ProgramDll => BuiltDll("src", "Ashgrove.Desktop");

    /// <summary>
    /// ASHGROVE_TEST_PROGRAM: a native executable (the published native build) that these tests
    /// start instead of the built assembly, with its content and releases beside it.
    /// </summary>
    public static string? NativeProgram =>
        Environment.GetEnvironmentVariable("ASHGROVE_TEST_PROGRAM") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>The file to execute: the native program, or dotnet.</summary>
    public static string Command => NativeProgram ?? "dotnet";

    /// <summary>The arguments before the program's own: the built assembly for dotnet, none for a native program.</summary>
    public static string[] CommandPrefix => NativeProgram == null ? [ProgramDll] : [];

    /// <summary>The program under test's folder, which holds its Content and Releases.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(NativeProgram ?? ProgramDll)!;

    /// <summary>Starts the program under test with these arguments, output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in CommandPrefix.Concat(args)) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A project's built assembly in the same configuration as this test assembly, such as ("tools", "Ashgrove.UpdateServer").</summary>
    public static string BuiltDll(string folder, string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ashgrove.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("cannot find the repository root above " + here.FullName);
        return Path.Combine(root.FullName, folder, project, "bin", configuration, framework, project + ".dll");
    }

    public string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";

    public string LogFile => Path.Combine(DataDir, "log.txt");

    public (int ExitCode, string Output) Run(params string[] args) => RunWith(new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Run"/>, with standard output and standard error apart.</summary>
    public (int ExitCode, string Stdout, string Stderr) RunSplit(params string[] args) => Execute(new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Run"/>, with these environment variables set (null removes one).</summary>
    public (int ExitCode, string Output) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var (code, stdout, stderr) = Execute(environment, args);
        return (code, stdout + stderr);
    }

    private (int ExitCode, string Stdout, string Stderr) Execute(IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var psi = StartInfo(args);
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (!args.Contains("--data-dir"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataDir);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end within two minutes");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
