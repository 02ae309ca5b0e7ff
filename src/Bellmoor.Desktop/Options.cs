using System.Globalization;

namespace Bellmoor.Desktop;

/// <summary>The command line, parsed. <see cref="Parse"/> reports a wrong option instead of throwing.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public bool Help { get; private set; }

    public const string Usage =
        "usage: Bellmoor.Desktop [options]\n" +
        "  --headless          run the game scene with no window\n" +
        "  --frames N          stop after N frames (headless: print a summary line)\n" +
        "  --data-dir DIR      keep saves, preferences and logs in DIR\n" +
        "  --help              show this text";

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, a, 1, int.MaxValue, out int frames, out error))
                    {
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out string? dir, out error))
                    {
                        return null;
                    }
                    o.DataDir = dir;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, out string? value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, out string? text, out error))
        {
            return false;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
