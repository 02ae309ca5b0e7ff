using Bellmoor.Engine;

namespace Bellmoor.Tests.Support;

/// <summary>
/// Collects every error line logged while a test runs, from any thread. The engine logs the
/// exceptions of components and routines instead of throwing them, so a test that runs frames
/// learns of them only here: <see cref="Verify"/> fails on any error line the test did not say
/// it expects, and on an expected error that never came.
/// </summary>
public sealed class LogWatch : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> errors = new();
    private readonly List<string> expected = new();

    public LogWatch() => Log.Logged += OnLogged;

    /// <summary>Error lines logged so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (gate)
            {
                return errors.ToArray();
            }
        }
    }

    /// <summary>Allows error lines containing <paramref name="substring"/>; at least one must be logged.</summary>
    public void Expect(string substring)
    {
        lock (gate)
        {
            expected.Add(substring);
        }
    }

    private void OnLogged(Log.Level level, string message)
    {
        if (level != Log.Level.Error)
        {
            return;
        }
        lock (gate)
        {
            errors.Add(message);
        }
    }

    /// <summary>Throws when an unexpected error was logged or an expected one was not.</summary>
    public void Verify()
    {
        string[] got, wanted;
        lock (gate)
        {
            got = errors.ToArray();
            wanted = expected.ToArray();
        }
        var unexpected = got.Where(e => !wanted.Any(w => e.Contains(w, StringComparison.Ordinal))).ToArray();
        var missing = wanted.Where(w => !got.Any(e => e.Contains(w, StringComparison.Ordinal))).ToArray();
        if (unexpected.Length > 0 || missing.Length > 0)
        {
            var text = new System.Text.StringBuilder();
            foreach (string e in unexpected)
            {
                text.AppendLine("unexpected error logged: " + e);
            }
            foreach (string w in missing)
            {
                text.AppendLine("expected an error containing \"" + w + "\", none was logged");
            }
            throw new Xunit.Sdk.XunitException(text.ToString());
        }
    }

    public void Dispose() => Log.Logged -= OnLogged;
}
