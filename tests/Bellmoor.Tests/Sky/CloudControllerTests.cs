/*
 * Checks how a set of clouds is kept up around a player. The constructor fixes the random seed,
 * gives the controller one ordinary and one rain template and places the first clouds, so a
 * cloud's name tells which template it came from. Tests then shift clouds by hand, call OnUpdate
 * directly with a chosen time step and inspect the Clouds list, where a replacement is appended at
 * the end. Storm state lives in rainCloudCount: below rainCloudsInStorm a storm is running, equal
 * to it there is none.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Sky;

public class CloudControllerTests : EngineTest
{
    /// <summary>
    /// Away from the origin, so that clouds placed around the world's centre instead of the player
    /// would fail the range checks.
    /// </summary>
    private static readonly Vector3 PlayerAt = new(500, 20, -300);

    private readonly GameObject player;
    private readonly CloudController clouds;

    public CloudControllerTests()
    {
        // Seeded before any cloud is placed, so each test starts from the same draws.
        GameRandom.SeedShared(77);
        player = new GameObject("Player");
        player.transform.position = PlayerAt;
        clouds = new GameObject("Clouds").AddComponent<CloudController>();
        clouds.CloudTemplates = [new ObjectTemplate("cloud", () => new GameObject("Cloud"))];
        clouds.RainCloudTemplates = [new ObjectTemplate("rain", () => new GameObject("RainCloud"))];
        clouds.playerTran = player.transform;
        // Needs the templates and playerTran set above, since it spawns from the one around the
        // other.
        clouds.PlaceFirstClouds();
    }

    /// <summary>Start places some clouds in the far corners (beyond 150); bring them all near.</summary>
    private void GatherClouds()
    {
        for (int i = 0; i < clouds.Clouds.Count; i++)
        {
            // Offsets along x run from -40 for the first cloud to 36 for the twentieth, so the
            // farthest is about 48 away, well inside the range of 150.
            clouds.Clouds[i].transform.position = PlayerAt + new Vector3(i * 4 - 40, 25, 10);
        }
    }

    /// <summary>Moves the first cloud out of range and runs one step.</summary>
    private void ReplaceFirst()
    {
        // Just past the range of 150. The replacement joins the end of the list, so repeated calls
        // work through the clouds in turn.
        clouds.Clouds[0].transform.position = PlayerAt + new Vector3(0, 0, 151);
        clouds.OnUpdate(0.1f);
    }

    [Fact]
    public void StartPlacesTheOrdinaryCloudsAroundThePlayerWithNoStorm()
    {
        Assert.Equal(20, clouds.Clouds.Count);
        Assert.Equal(clouds.rainCloudsInStorm, clouds.rainCloudCount);
        foreach (var c in clouds.Clouds)
        {
            Assert.Equal("Cloud", c.name);
            var p = c.transform.position;
            Assert.InRange(p.X - PlayerAt.X, -140, 139);
            Assert.InRange(p.Y, 30, 59);
            Assert.InRange(p.Z - PlayerAt.Z, -140, 139);
        }
    }

    [Fact]
    public void CloudsInRangeAllDriftAlongTheirOwnXAxis()
    {
        GatherClouds();
        // A quarter turn about y points the cloud's own x axis along world -z, so at one unit per
        // second it covers -0.5 in z where the others cover 0.5 in x.
        clouds.Clouds[3].transform.rotation = MathUtil.FromEuler(0, 90, 0);
        var before = clouds.Clouds.Select(c => c.transform.position).ToList();
        var list = clouds.Clouds.ToList();
        clouds.OnUpdate(0.5f);
        Assert.Equal(list, clouds.Clouds);
        for (int i = 0; i < list.Count; i++)
        {
            var expected = i == 3 ? new Vector3(0, 0, -0.5f) : new Vector3(0.5f, 0, 0);
            var moved = list[i].transform.position - before[i];
            Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"cloud {i} moved {moved}");
        }
    }

    [Fact]
    public void ReplacingTheFirstCloudStopsTheWalkAndSpawnsAheadOfThePlayer()
    {
        GatherClouds();
        var first = clouds.Clouds[0];
        var rest = clouds.Clouds.Skip(1).ToList();
        var restBefore = rest.Select(c => c.transform.position).ToList();
        player.transform.rotation = MathUtil.FromEuler(0, 90, 0); // facing +x, right is −z

        ReplaceFirst();

        Assert.Equal(20, clouds.Clouds.Count);
        Assert.DoesNotContain(first, clouds.Clouds);
        // The other 19 keep their order with the new cloud behind them, and they have not drifted,
        // because the step ends at the replacement.
        Assert.Equal(rest, clouds.Clouds.Take(19));
        Assert.Equal(restBefore, rest.Select(c => c.transform.position));
        // The cloud leaves the list within the step, but the object counts as destroyed only once
        // a frame has run.
        Frame();
        Assert.True(first.IsDestroyed);

        var spawned = clouds.Clouds[^1].transform.position;
        // Ahead is +x here, giving 80 to 119. Right is -z, so the sideways offset is read with its
        // sign turned; the 1e-3 absorbs rounding from the rotation.
        Assert.InRange(spawned.X - PlayerAt.X, 80 - 1e-3, 119 + 1e-3);
        Assert.InRange(spawned.Y, 30, 59);
        Assert.InRange(-(spawned.Z - PlayerAt.Z), -100 - 1e-3, 99 + 1e-3);
    }

    [Fact]
    public void OnlyOneCloudIsReplacedPerStep()
    {
        GatherClouds();
        // Both are out of range, but the walk reaches index 2 first, replaces it and stops, so the
        // other neither drifts nor goes until the second step.
        clouds.Clouds[2].transform.position = PlayerAt + new Vector3(200, 0, 0);
        clouds.Clouds[5].transform.position = PlayerAt + new Vector3(-200, 0, 0);
        var third = clouds.Clouds[2];
        var sixth = clouds.Clouds[5];
        var before = sixth.transform.position;
        clouds.OnUpdate(0.1f);
        Assert.DoesNotContain(third, clouds.Clouds);
        Assert.Contains(sixth, clouds.Clouds);
        Assert.Equal(before, sixth.transform.position);
        clouds.OnUpdate(0.1f);
        Assert.DoesNotContain(sixth, clouds.Clouds);
    }

    [Fact]
    public void AStormTurnsTheNextTenReplacementsIntoRainClouds()
    {
        clouds.rainChance = -1; // no new storm afterwards
        // A count of zero starts a storm of ten: each rain cloud adds one, and from the eleventh
        // replacement on the count stays at ten and ordinary clouds return.
        clouds.rainCloudCount = 0;
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            ReplaceFirst();
            names.Add(clouds.Clouds[^1].name);
        }
        Assert.Equal(Enumerable.Repeat("RainCloud", 10).Concat(["Cloud", "Cloud"]), names);
        Assert.Equal(10, clouds.rainCloudCount);
    }

    public static TheoryData<float, int> StormChances => new()
    {
        { 100, 0 },  // every draw (0–99) is within the chance: a storm starts
        { -1, 10 },  // no draw is: no storm
    };

    /// <summary>
    /// The draw does not affect the cloud being placed: that one is still ordinary, and a new storm
    /// shows only in the count going back to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(StormChances))]
    public void AnOrdinaryReplacementMayStartAStorm(float chance, int countAfter)
    {
        clouds.rainChance = chance;
        ReplaceFirst();
        Assert.Equal("Cloud", clouds.Clouds[^1].name);
        Assert.Equal(countAfter, clouds.rainCloudCount);
    }

    [Fact]
    public void StormChanceIsAboutSixInAHundred()
    {
        int storms = 0;
        for (int i = 0; i < 2000; i++)
        {
            ReplaceFirst();
            if (clouds.rainCloudCount == 0)
            {
                storms++;
                // Ends the storm at once, so that all 2000 replacements are ordinary ones with a
                // draw of their own. Six in a hundred would give 120; the limits below allow 4 to
                // 8 in a hundred.
                clouds.rainCloudCount = clouds.rainCloudsInStorm;
            }
        }
        Assert.InRange(storms, 80, 160);
    }

    [Fact]
    public void ACloudDestroyedElsewhereIsReplaced()
    {
        var victim = clouds.Clouds[0];
        GameObject.DestroyImmediate(victim);
        // One step has to notice the destroyed entry and bring the count back to 20.
        clouds.OnUpdate(0.1f);
        Assert.Equal(20, clouds.Clouds.Count);
        Assert.DoesNotContain(victim, clouds.Clouds);
    }

    [Fact]
    public void NoTemplatesPlacesNothingAndDoesNotThrow()
    {
        var empty = new GameObject("Empty").AddComponent<CloudController>();
        // The player is set, so only the templates are missing; placing and stepping must both
        // cope with that.
        empty.playerTran = player.transform;
        empty.PlaceFirstClouds();
        empty.OnUpdate(0.1f);
        Assert.Empty(empty.Clouds);
    }
}
