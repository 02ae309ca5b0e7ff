using System.Reflection;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The words a dragon's name may not contain. The list is one word a line; blank lines and the
/// carriage returns of files saved with Windows line ends are dropped (a blank entry would be
/// found in every name), and entries are kept in lower case, as names are compared in lower case.
/// </summary>
public static class WordList
{
    /// <summary>Name of the list packaged with the game.</summary>
    public const string ResourceName = "Text/badwords.txt";

    public static List<string> Parse(string text)
    {
        var words = new List<string>();
        foreach (string line in text.Split('\n'))
        {
            string w = line.EndsWith('\r') ? line[..^1] : line;
            if (w.Length > 0)
            {
                words.Add(w.ToLowerInvariant());
            }
        }
        return words;
    }

    /// <summary>True when <paramref name="message"/> contains none of <paramref name="words"/>, in any letter case.</summary>
    public static bool Passes(string message, IReadOnlyList<string> words)
    {
        string text = message.ToLowerInvariant();
        foreach (string w in words)
        {
            if (text.Contains(w, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The packaged list; an empty one (and one log line) when it cannot be read, so renaming still works.</summary>
    public static List<string> LoadBuiltIn()
    {
        try
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName);
            if (stream == null)
            {
                Log.Warning($"WordList: the packaged word list {ResourceName} is missing; names are not checked");
                return [];
            }
            using var reader = new StreamReader(stream);
            return Parse(reader.ReadToEnd());
        }
        catch (IOException e)
        {
            Log.Warning($"WordList: cannot read {ResourceName} ({e.Message}); names are not checked");
            return [];
        }
    }

    /// <summary>A list from a file; an empty one (and one log line) when the file is missing or unreadable.</summary>
    public static List<string> Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"WordList: cannot read {path} ({e.Message}); names are not checked");
            return [];
        }
    }
}
