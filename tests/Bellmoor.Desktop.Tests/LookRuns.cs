namespace Bellmoor.Desktop.Tests;

/// <summary>One fixed view of the game, run to the end of its frames and saved; the runs below are the looks the tests check.</summary>
public abstract class ViewRun : WindowRun
{
    protected ViewRun(string camera, params string[] extra)
        : base(folder => ["--camera", camera, "--frames", "240", "--fps-cap", "0", "--screenshot", Path.Combine(folder, "shot.png"), .. extra])
    {
    }
}

/// <summary>Level over the sea at noon: the horizon runs across the middle of the picture.</summary>
public sealed class HorizonRun : ViewRun
{
    public const int HorizonRow = 360;

    public HorizonRun() : base("0,20,10,0,0", "--seed", "7", "--time-of-day", "day")
    {
    }
}

/// <summary>At cloud height, with the cloud field placed the same way every run.</summary>
public sealed class CloudRun : ViewRun
{
    public CloudRun() : base("0,45,10,90,0", "--seed", "7", "--time-of-day", "day")
    {
    }
}

/// <summary>
/// High over the island (about 85 above the sea), looking down towards the edge of the loaded
/// world: the rows above <see cref="BeyondTheFogRows"/> see the ground more than about 70 away
/// along it, past the end of the fog and out to the ring's edge and beyond.
/// </summary>
public sealed class FromAboveRun : ViewRun
{
    public const int BeyondTheFogRows = 300;

    public FromAboveRun() : base("0,95,10,30,55", "--seed", "7", "--time-of-day", "day")
    {
    }
}

/// <summary>Under water, looking down at the sand of the seabed.</summary>
public sealed class SeabedRun : ViewRun
{
    public SeabedRun() : base("0,8,30,0,60", "--time-of-day", "day")
    {
    }
}

/// <summary>The menu icon of water.</summary>
public sealed class WaterIconRun : WindowRun
{
    public WaterIconRun() : base(folder => ["--menu-icon", "Water", Path.Combine(folder, "icon.png")])
    {
    }
}

/// <summary>The menu icon of a kind that builds nothing and has no model.</summary>
public sealed class AirIconRun : WindowRun
{
    public AirIconRun() : base(folder => ["--menu-icon", "Air", Path.Combine(folder, "icon.png")])
    {
    }
}

/// <summary>
/// At night on the welcome platform with three torches placed just ahead, then turned round: the
/// arm (and whatever else is near) is lit from behind by all three at once.
/// </summary>
public sealed class TorchLitRun : WindowRun
{
    private static string Play(string folder) => $"""
        wait loaded
        wait 3s
        equip Torch
        look 0 60
        press Place
        look 20 0
        press Place
        look -40 0
        press Place
        look 200 -70
        wait 0.5s
        screenshot {Path.Combine(folder, "shot.png")}
        quit
        """;

    public TorchLitRun()
        : base(folder => ["--seed", "3", "--time-of-day", "night", .. PlayPastTheTutorial(folder, Play(folder))])
    {
    }
}
