namespace Bellmoor.Desktop.Tests;

/// <summary>Shared checks of the pictures of the look runs.</summary>
internal static class Looks
{
    /// <summary>
    /// The look runs start their windows one after another: many virtual displays started at once
    /// can pick the same display number, and one of them then fails to open.
    /// </summary>
    public const string Collection = "Look runs";

    public static void Require(WindowRun run, int exitCode = 0)
    {
        Skip.If(run.SkipReason != null, run.SkipReason);
        Assert.True(run.ExitCode == exitCode, $"the game exited with {run.ExitCode}:\n{run.Output}");
    }

    public static int Difference((int r, int g, int b, int a) p, (int r, int g, int b, int a) q)
        => Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));

    /// <summary>White or grey and bright: a cloud.</summary>
    public static bool CloudLike((int r, int g, int b, int a) p)
        => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) < 30 && p.r > 150;

    /// <summary>Inside the compass with the settings and VR buttons under it (top right), the advert banner (bottom middle) or the inventory and free-video buttons (left), which cover the view.</summary>
    public static bool Overlay(int x, int y) => (x > 1110 && y < 265) || (y > 630 && x > 330 && x < 950) || (x < 185 && y > 405 && y < 610);
}

[Collection(Looks.Collection)]
public class HorizonTests : IClassFixture<HorizonRun>
{
    private readonly HorizonRun run;

    public HorizonTests(HorizonRun run) => this.run = run;

    [SkippableFact]
    public void The_fog_meets_the_sky_at_the_horizon_and_the_sky_deepens_above()
    {
        Looks.Require(run);
        var shot = new Picture(run.ShotPath);
        int h = HorizonRun.HorizonRow;
        int looked = 0;
        for (int x = 100; x <= 800; x += 50) // left of the hand that holds the block
        {
            // Just above the horizon is sky; well below it the sea lies beyond the end of the fog.
            var sky = shot[x, h - 8];
            var fogged = shot[x, h + 60];
            if (Looks.Overlay(x, h - 8) || Looks.Overlay(x, h + 60))
            {
                continue; // a button of the screen covers the view here
            }
            if (Looks.CloudLike(sky))
            {
                continue; // a cloud in front of the horizon here
            }
            looked++;
            Assert.True(Looks.Difference(sky, fogged) <= 8, $"at x {x} the sky {sky} and the fogged sea {fogged} do not meet");
        }
        Assert.True(looked >= 7, $"clouds hid the horizon in all but {looked} places");
        // A sky of one flat colour would look the same at the top.
        var zenithward = shot[640, 5];
        Assert.True(Looks.Difference(zenithward, shot[640, h - 8]) >= 25, $"the sky is flat: {zenithward} up high, {shot[640, h - 8]} at the horizon");
    }
}

[Collection(Looks.Collection)]
public class CloudTests : IClassFixture<CloudRun>
{
    private readonly CloudRun run;

    public CloudTests(CloudRun run) => this.run = run;

    [SkippableFact]
    public void A_cloud_is_in_view_at_cloud_height()
    {
        Looks.Require(run);
        var shot = new Picture(run.ShotPath);
        int cloud = 0;
        for (int y = 0; y < shot.Height / 2; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (!Looks.Overlay(x, y) && Looks.CloudLike(shot[x, y]))
                {
                    cloud++;
                }
            }
        }
        Assert.True(cloud > 1000, $"only {cloud} cloud-white pixels in the sky");
    }
}

[Collection(Looks.Collection)]
public class FromAboveTests : IClassFixture<FromAboveRun>
{
    private readonly FromAboveRun run;

    public FromAboveTests(FromAboveRun run) => this.run = run;

    [SkippableFact]
    public void From_above_the_world_fades_out_with_no_edge_showing()
    {
        Looks.Require(run);
        var shot = new Picture(run.ShotPath);
        // Past the end of the fog: nothing but the horizon's colour, whatever lies out to the ring's
        // edge (hills, the sea, the stepped outline of the chunks) faded into it.
        var horizon = shot[40, 4];
        int edge = 0, all = 0;
        for (int y = 0; y < FromAboveRun.BeyondTheFogRows; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (Looks.Overlay(x, y))
                {
                    continue;
                }
                all++;
                var p = shot[x, y];
                // Clouds float between the eye and the ground: white or grey blended into the
                // sky, they are never less blue than green nor darker red than the sky. Ground
                // (grass, sand, earth, stone) is less blue than green; the sea is darker red.
                bool ground = p.b < p.g - 5 || p.r < horizon.r - 8;
                if (ground && Looks.Difference(p, horizon) > 10)
                {
                    edge++;
                }
            }
        }
        Assert.True(edge < all / 200, $"{edge} of {all} pixels past the ring's edge are not the horizon's colour {horizon}");
    }
}

[Collection(Looks.Collection)]
public class SeabedTests : IClassFixture<SeabedRun>
{
    private readonly SeabedRun run;

    public SeabedTests(SeabedRun run) => this.run = run;

    [SkippableFact]
    public void The_seabed_has_no_cracks_between_its_faces()
    {
        Looks.Require(run);
        var shot = new Picture(run.ShotPath);
        // Near the camera a texel of sand covers several pixels, so a streak one or two pixels wide
        // (the rasteriser shades pixels in pairs) unlike the pixels either side of it, while those
        // agree, is a crack: the sky or the dark under the ground showing between two faces.
        // Only where the seabed fills the view: above the quick bar, left of the hand, away from the cross hair.
        int cracks = 0;
        for (int y = 200; y < 520; y++)
        {
            for (int x = 40; x < 820; x++)
            {
                if (x > 610 && x < 670 && y > 330 && y < 390 || Looks.Overlay(x - 1, y) || Looks.Overlay(x + 2, y))
                {
                    continue;
                }
                var left = shot[x - 1, y];
                var p = shot[x, y];
                var beyond = shot[x + 2, y];
                if (Looks.Difference(p, left) > 40 && Looks.Difference(p, beyond) > 40 && Looks.Difference(left, beyond) < 40)
                {
                    cracks++;
                }
            }
        }
        Assert.True(cracks < 5, $"{cracks} crack pixels along the edges of the seabed's faces");
    }
}

[Collection(Looks.Collection)]
public class WaterIconTests : IClassFixture<WaterIconRun>
{
    private readonly WaterIconRun run;

    public WaterIconTests(WaterIconRun run) => this.run = run;

    [SkippableFact]
    public void The_water_icon_shows_water_on_every_side()
    {
        Looks.Require(run);
        var icon = new Picture(run.IconPath);
        int shown = 0, blue = 0;
        for (int y = 0; y < icon.Height; y++)
        {
            for (int x = 0; x < icon.Width; x++)
            {
                var p = icon[x, y];
                if (p.a > 0)
                {
                    shown++;
                    blue += p.b > p.r + 30 ? 1 : 0;
                }
            }
        }
        Assert.True(shown > 5000, $"the icon shows only {shown} pixels");
        Assert.True(blue > shown * 0.9, $"only {blue} of {shown} pixels of the water icon are water blue");
    }
}

[Collection(Looks.Collection)]
public class AirIconTests : IClassFixture<AirIconRun>
{
    private readonly AirIconRun run;

    public AirIconTests(AirIconRun run) => this.run = run;

    [SkippableFact]
    public void An_icon_of_a_kind_with_no_model_is_an_error_and_nothing_is_written()
    {
        Looks.Require(run, exitCode: 1);
        Assert.Contains("MenuIconExport: Air has no model to draw an icon of", run.Output);
        Assert.False(File.Exists(run.IconPath));
    }
}

[Collection(Looks.Collection)]
public class TorchLitTests : IClassFixture<TorchLitRun>
{
    private readonly TorchLitRun run;

    public TorchLitTests(TorchLitRun run) => this.run = run;

    [SkippableFact]
    public void Torches_together_warm_a_model_without_washing_it_out_to_white()
    {
        Looks.Require(run);
        Assert.Equal(3, run.Output.Split("KyInputController: placed BlockTorch").Length - 1);
        var shot = new Picture(run.ShotPath);
        // The arm: skin-coloured boxes at the lower right, under the held torch.
        int white = 0, skin = 0, all = 0;
        for (int y = 560; y < 700; y += 2)
        {
            for (int x = 880; x < 1000; x += 2)
            {
                var p = shot[x, y];
                all++;
                white += p.r > 240 && p.g > 240 && p.b > 240 ? 1 : 0;
                skin += p.r > p.g + 20 && p.g > p.b + 20 ? 1 : 0;
            }
        }
        Assert.True(white < all / 10, $"{white * 100 / all}% of the arm by the torches is flat white");
        Assert.True(skin > all / 3, $"only {skin * 100 / all}% of the arm keeps a skin colour");
    }
}
