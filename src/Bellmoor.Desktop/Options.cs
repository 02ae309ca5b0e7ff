using System.Globalization;

namespace Bellmoor.Desktop;

/// <summary>The command line, parsed. <see cref="Parse"/> reports a wrong option instead of throwing.</summary>
public sealed class Options
{
    /// <summary>
    /// When set, Program skips the display check, plays sounds silently and hands over to
    /// HeadlessRunner instead of WindowRunner.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null leaves DataFolder.Path as it was. Program applies it before opening the log and loading
    /// the input bindings, since both build on that path.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Program tests this before the other options, so the help text is shown and nothing else
    /// runs, even beside --atlas or --write-sounds.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Frames per second the window is held to; 0 runs as fast as it can.</summary>
    public int FpsCap { get; private set; } = 60;

    /// <summary>A fixed view instead of the player's eyes.</summary>
    public CameraPlacement? Camera { get; private set; }

    /// <summary>Where to save the last frame before exiting.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Where to write every frame's time and the closing summary line.</summary>
    public string? ReportFrames { get; private set; }

    /// <summary>One <c>--menu-icon</c>: a block kind or a dragon kind, and the PNG it is drawn into.</summary>
    public sealed record MenuIcon(BlockObj.BlockType? Block, Creature.CreatureType? Dragon, string File);

    private readonly List<MenuIcon> menuIcons = new();

    /// <summary>The icons to draw before the run, in the order given (one after another in the same window).</summary>
    public IReadOnlyList<MenuIcon> MenuIcons => menuIcons;

    /// <summary>The block kind of the first icon asked for, whose menu icon is drawn into <see cref="IconFile"/>.</summary>
    public BlockObj.BlockType? IconKind => menuIcons.Count > 0 ? menuIcons[0].Block : null;

    /// <summary>The dragon kind of the first icon asked for (instead of a block kind).</summary>
    public Creature.CreatureType? DragonIconKind => menuIcons.Count > 0 ? menuIcons[0].Dragon : null;

    public string? IconFile => menuIcons.Count > 0 ? menuIcons[0].File : null;

    /// <summary>Seconds into the day-night cycle the game scene starts at (0: the start of the day).</summary>
    public float? TimeOfDay { get; private set; }

    /// <summary>Starts the shared random generator from this number, so a run places its clouds and creatures the same way every time.</summary>
    public int? Seed { get; private set; }

    /// <summary>Where to write the block atlas as a PNG (then exit).</summary>
    public string? AtlasFile { get; private set; }

    /// <summary>Where to write every sound clip as a WAV file (then exit).</summary>
    public string? SoundsDir { get; private set; }
    /// <summary>A play script fed to the input (see <see cref="AutoplayScript"/>).</summary>
    public string? AutoplayFile { get; private set; }

    /// <summary>Once the game scene has loaded, offer a rewarded video through the message box.</summary>
    public bool OfferVideo { get; private set; }

    /// <summary>Dragons brought in front of the player once the world has loaded (measuring).</summary>
    public int Dragons { get; private set; }

    /// <summary>Where to fetch the remote configuration from (wins over the services settings file).</summary>
    public string? RemoteConfigUrl { get; private set; }

    public const string Usage =
        "usage: Bellmoor.Desktop [options]\n" +
        "  --headless          run the game scene with no window\n" +
        "  --frames N          stop after N frames (headless: print a summary line)\n" +
        "  --data-dir DIR      keep saves, preferences and logs in DIR\n" +
        "  --fps-cap N         hold the window to N frames a second (0: no cap; default 60)\n" +
        "  --camera X,Y,Z,YAW,PITCH  look from a fixed place (degrees; pitch down is positive)\n" +
        "  --screenshot FILE   save the last frame as a PNG before exiting\n" +
        "  --report-frames FILE  write every frame's time and a summary line to FILE\n" +
        "  --menu-icon KIND FILE  draw the menu icon of a block or dragon kind (Stone, RedDragon) into a PNG and exit\n" +
        "                      (given again, each icon is drawn in turn into its own file)\n" +
        "                      (with --frames N, run the N frames after it)\n" +
        "  --seed N            start the random generator from N (runs that place things the same way)\n" +
        "  --time-of-day T     start the game at day, dusk, night, or T seconds into the cycle\n" +
        "  --atlas FILE        write the block atlas as a PNG and exit (no window needed)\n" +
        "  --write-sounds DIR  write every sound clip as a 16-bit WAV file into DIR and exit\n" +
        "  --autoplay FILE     play a script of input steps (wait, hold, down, up, press, look, type, screenshot, quit)\n" +
        "  --offer-video       start in the game and, once loaded, offer a rewarded video through the message box\n" +
        "  --dragons N         start in the game and bring N dragons in front of the player (1-200)\n" +
        "  --remote-config URL fetch the remote configuration from URL (http or https)\n" +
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
                case "--fps-cap":
                    if (!TakeInt(args, ref i, a, 0, 1000, out int cap, out error))
                    {
                        return null;
                    }
                    o.FpsCap = cap;
                    break;
                case "--camera":
                    if (!TakeValue(args, ref i, a, out string? cam, out error))
                    {
                        return null;
                    }
                    o.Camera = CameraPlacement.Parse(cam!, out error);
                    if (o.Camera == null)
                    {
                        error = $"--camera {error}";
                        return null;
                    }
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out string? shot, out error))
                    {
                        return null;
                    }
                    o.Screenshot = shot;
                    break;
                case "--report-frames":
                    if (!TakeValue(args, ref i, a, out string? report, out error))
                    {
                        return null;
                    }
                    o.ReportFrames = report;
                    break;
                case "--menu-icon":
                    if (!TakeValue(args, ref i, a, out string? kind, out error))
                    {
                        return null;
                    }
                    bool isBlock = Enum.TryParse(kind, ignoreCase: false, out BlockObj.BlockType type) && Enum.IsDefined(type) && !int.TryParse(kind, out _);
                    bool isDragon = !isBlock && Enum.TryParse(kind, ignoreCase: false, out Creature.CreatureType dragon) && Enum.IsDefined(dragon) && !int.TryParse(kind, out _);
                    if (!isBlock && !isDragon)
                    {
                        error = $"--menu-icon needs a block kind such as Stone, not '{kind}'";
                        return null;
                    }
                    if (!TakeValue(args, ref i, a, out string? iconFile, out error))
                    {
                        error = "--menu-icon needs a kind and a file";
                        return null;
                    }
                    o.menuIcons.Add(isBlock
                        ? new MenuIcon(type, null, iconFile!)
                        : new MenuIcon(null, Enum.Parse<Creature.CreatureType>(kind!), iconFile!));
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, a, out string? seedText, out error))
                    {
                        return null;
                    }
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--time-of-day":
                    if (!TakeValue(args, ref i, a, out string? when, out error))
                    {
                        return null;
                    }
                    if (DayNightCycle.Moments.TryGetValue(when!, out float moment))
                    {
                        o.TimeOfDay = moment;
                    }
                    else if (float.TryParse(when, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                        && seconds >= 0 && seconds <= 100000)
                    {
                        o.TimeOfDay = seconds;
                    }
                    else
                    {
                        error = $"--time-of-day needs day, dusk, night or seconds from 0 to 100000, not '{when}'";
                        return null;
                    }
                    break;
                case "--atlas":
                    if (!TakeValue(args, ref i, a, out string? atlas, out error))
                    {
                        return null;
                    }
                    o.AtlasFile = atlas;
                    break;
                case "--write-sounds":
                    if (!TakeValue(args, ref i, a, out string? sounds, out error))
                    {
                        return null;
                    }
                    o.SoundsDir = sounds;
                    break;
                case "--autoplay":
                    if (!TakeValue(args, ref i, a, out string? script, out error))
                    {
                        return null;
                    }
                    o.AutoplayFile = script;
                    break;
                case "--offer-video":
                    o.OfferVideo = true;
                    break;
                case "--dragons":
                    if (!TakeValue(args, ref i, a, out string? dragons, out error))
                    {
                        return null;
                    }
                    if (!int.TryParse(dragons, NumberStyles.None, CultureInfo.InvariantCulture, out int crowd) || crowd < 1 || crowd > DragonCrowd.MaxCount)
                    {
                        error = $"--dragons needs a number from 1 to {DragonCrowd.MaxCount}, not '{dragons}'";
                        return null;
                    }
                    o.Dragons = crowd;
                    break;
                case "--remote-config":
                    if (!TakeValue(args, ref i, a, out string? url, out error))
                    {
                        return null;
                    }
                    if (!Bellmoor.Engine.WebRequest.IsFetchable(url, out _))
                    {
                        error = $"--remote-config needs an http or https address, not '{url}'";
                        return null;
                    }
                    o.RemoteConfigUrl = url;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Takes the argument after the option and leaves the index on it, so the loop in Parse steps
    /// to the next option. On failure the index stays put, value is null and error names the
    /// option.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, out string? value, out string? error)
    {
        // A following word that starts with two dashes counts as the next option, so --data-dir
        // --headless reports a missing value instead of using --headless as a folder. A single
        // dash passes, which lets negative numbers through.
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

    /// <summary>
    /// Reads a whole number with both bounds included. Callers must use value only when this
    /// returns true, since a number out of range is still left in it.
    /// </summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, out string? text, out error))
        {
            return false;
        }
        // Text too large for an int fails in TryParse and gets the same range message as a number
        // outside the bounds.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
