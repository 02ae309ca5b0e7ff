using System.Diagnostics;

namespace Bellmoor.Desktop.Tests;

/// <summary>A game program for window runs: its command, or why it cannot run here, or why it could not be made.</summary>
public sealed record GameProgram(string[]? Command, string? SkipReason = null, string? Failure = null);

/// <summary>
/// The game compiled ahead of time into a native program, as the README's play command makes it:
/// published once per test run from a copy of the sources (so the builds beside the tests are not
/// touched while other tests run them), into a folder removed when the tests end. A program named
/// by <see cref="WindowRun.GameVariable"/> is used as it is.
/// </summary>
public static class NativeGame
{
    private static readonly Lazy<GameProgram> program = new(Publish, LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameProgram Program => program.Value;

    private static GameProgram Publish()
    {
        string? given = Environment.GetEnvironmentVariable(WindowRun.GameVariable);
        if (!string.IsNullOrEmpty(given))
        {
            return new GameProgram([given]);
        }
        if (WindowRun.FindOnPath("gcc") == null && WindowRun.FindOnPath("clang") == null)
        {
            return new GameProgram(null, SkipReason: "no C compiler (Debian packages gcc and libc6-dev) to link the native program");
        }
        string root = WindowRun.RepositoryRoot() ?? throw new InvalidOperationException("the tests do not sit inside the repository");
        string folder = Directory.CreateTempSubdirectory("bellmoor-native-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        string sources = Path.Combine(folder, "repo");
        CopySources(Path.Combine(root, "src"), Path.Combine(sources, "src"));
        foreach (var file in new[] { "Directory.Build.props", "Bellmoor.slnx" })
        {
            if (File.Exists(Path.Combine(root, file)))
            {
                File.Copy(Path.Combine(root, file), Path.Combine(sources, file));
            }
        }
        string output = Path.Combine(folder, "game");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = sources,
        };
        foreach (var a in new[] { "publish", Path.Combine("src", "Bellmoor.Desktop"), "-c", "Release", "-o", output, "-nologo" })
        {
            psi.ArgumentList.Add(a);
        }
        if (WindowRun.RunToEnd(psi, TimeSpan.FromMinutes(10)) is not (int exitCode, string printed))
        {
            return new GameProgram(null, Failure: "publishing the native program took over 10 minutes");
        }
        string exe = Path.Combine(output, "Bellmoor.Desktop");
        if (exitCode != 0 || !File.Exists(exe))
        {
            return new GameProgram(null, Failure: $"publishing the native program failed ({exitCode}):\n{printed}");
        }
        return new GameProgram([exe]);
    }

    // The sources without their build output.
    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is not ("bin" or "obj"))
            {
                CopySources(dir, Path.Combine(to, name));
            }
        }
    }
}
