/*
 * Measures the dragon models through their geometry and the rotations of their parts. The tests
 * build a dragon with DragonModels.Build, set animator parameters by name, advance DragonRig.Pose
 * in steps of a sixtieth of a second and then read the transforms. Rig and FindPart fetch what a
 * test needs, while Sample and Spread turn a run of poses into one angle that can be compared with
 * a limit. The rig keeps its state from one Pose call to the next, so the order of setting
 * parameters and sampling matters within a test.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Creatures;

/// <summary>The dragons' models and the rig that poses them from the animator's parameters.</summary>
public class DragonModelTests : EngineTest
{
    public static TheoryData<Creature.CreatureType> Kinds => new(Enum.GetValues<Creature.CreatureType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_builds_a_whole_dragon_standing_on_its_origin(Creature.CreatureType kind)
    {
        var dragon = DragonModels.Build(kind);
        var filters = new List<MeshFilter>();
        dragon.GetComponentsInChildren(filters);
        Assert.Equal(12, filters.Count); // body, neck, head, two wings, three tail parts, four legs
        Assert.NotNull(dragon.GetComponent<Animator>());
        Assert.NotNull(dragon.GetComponent<DragonRig>());
        Frame();

        // The extremes start reversed so that the first vertex replaces both. The dragon is never
        // moved from the origin, so a vertex's world Y is its height above the dragon's own
        // origin.
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var f in filters)
        {
            Assert.True(f.mesh!.vertexCount > 0);
            var m = f.transform.localToWorldMatrix;
            foreach (var v in f.mesh.vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                lowest = Math.Min(lowest, y);
                highest = Math.Max(highest, y);
            }
        }
        Assert.InRange(lowest, -0.05f, 0.05f); // feet on the ground
        Assert.InRange(highest, 1.3f, DragonModels.RiderEyeHeight); // the head stays below a rider's eye
    }

    [Fact]
    public void Each_kind_has_its_own_colours()
    {
        // Distinct goes by equality, so the counts match only when no two kinds share a palette.
        // The value 999 belongs to no kind and must get the SpyroDragon palette instead of
        // throwing.
        var palettes = Enum.GetValues<Creature.CreatureType>().Select(DragonModels.PaletteOf).ToList();
        Assert.Equal(palettes.Count, palettes.Distinct().Count());
        Assert.Equal(DragonModels.PaletteOf(Creature.CreatureType.SpyroDragon), DragonModels.PaletteOf((Creature.CreatureType)999));
    }

    [Fact]
    public void The_three_starting_kinds_show_what_dragons_can_do()
    {
        // Between them the three kinds cover flight with fire, flight without fire, and fire
        // without flight.
        Assert.True(DragonModels.Flies(Creature.CreatureType.SpyroDragon) && DragonModels.BreathesFire(Creature.CreatureType.SpyroDragon));
        Assert.True(DragonModels.Flies(Creature.CreatureType.AquaDragon) && !DragonModels.BreathesFire(Creature.CreatureType.AquaDragon));
        Assert.True(!DragonModels.Flies(Creature.CreatureType.BananaDragon) && DragonModels.BreathesFire(Creature.CreatureType.BananaDragon));
    }

    /// <summary>
    /// The null-forgiving marks mean that a part name the model lacks gives a null here, which
    /// shows up only where the test first uses the part.
    /// </summary>
    private static (DragonRig rig, Animator animator, Transform part) Rig(string partName)
    {
        var dragon = DragonModels.Build(Creature.CreatureType.RedDragon);
        return (dragon.GetComponent<DragonRig>()!, dragon.GetComponent<Animator>()!, FindPart(dragon.transform, partName)!);
    }

    /// <summary>
    /// Searches depth first and tests the object itself before its children, so with equal names
    /// the first one met wins. Null means that nothing in the subtree has the name.
    /// </summary>
    private static Transform? FindPart(Transform t, string name)
    {
        if (t.gameObject.name == name)
        {
            return t;
        }
        foreach (var c in t.Children)
        {
            if (FindPart(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives the largest angle in degrees between any two poses, so a swing that ends where it
    /// began still counts. The angle between two rotations is twice the arc cosine of their dot
    /// product: 0.966 gives about 15 degrees, doubled to 30. Abs is needed because q and -q are the
    /// same rotation, and Min because rounding can push the dot above 1, where Acos returns NaN. An
    /// empty list gives 0.
    /// </summary>
    private static float Spread(IEnumerable<Quaternion> poses)
    {
        var list = poses.ToList();
        float most = 0;
        foreach (var a in list)
        {
            foreach (var b in list)
            {
                most = Math.Max(most, 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180 / MathF.PI);
            }
        }
        return most;
    }

    /// <summary>
    /// Drives the rig directly and notes the part's rotation after each step. The default 60 frames
    /// make one second, and a second call carries on from where the first one left the rig.
    /// </summary>
    private static List<Quaternion> Sample(DragonRig rig, Transform part, int frames = 60)
    {
        var poses = new List<Quaternion>();
        for (int i = 0; i < frames; i++)
        {
            rig.Pose(1f / 60f);
            poses.Add(part.localRotation);
        }
        return poses;
    }

    /// <summary>
    /// The number is written to "Vertical" when the flag is false and to "UpDown" when it is true,
    /// so 3 is a pace on the ground and 1 a climb in the air.
    /// </summary>
    public static TheoryData<string, float, bool> RiddenPoses => new()
    {
        { "standing", 0f, false },
        { "walking", 3f, false },
        { "flying level", 0f, true },
        { "climbing", 1f, true },
        { "diving", -1f, true },
    };

    [Theory]
    [MemberData(nameof(RiddenPoses))]
    public void A_rider_looks_over_the_head_not_into_it(string pose, float paceOrClimb, bool fly)
    {
        var dragon = DragonModels.Build(Creature.CreatureType.RedDragon);
        var rig = dragon.GetComponent<DragonRig>()!;
        var animator = dragon.GetComponent<Animator>()!;
        animator.SetBool("Fly", fly);
        animator.SetFloat(fly ? "UpDown" : "Vertical", paceOrClimb);
        rig.Ridden = true;
        // The rider's eye in the dragon's own space: the dragon hangs below and ahead of the camera.
        var eye = -KyDragonController.RidePosition;
        float lowestAngle = float.MaxValue;
        // Ninety frames are a second and a half. The worst angle over the whole run is kept, so a
        // head that bobs into view for a single frame fails the test.
        for (int frame = 0; frame < 90; frame++)
        {
            rig.Pose(1f / 60f);
            foreach (var part in new[] { FindPart(dragon.transform, "Neck")!, FindPart(dragon.transform, "Head")! })
            {
                var m = part.localToWorldMatrix;
                foreach (var v in part.gameObject.GetComponent<MeshFilter>()!.mesh!.vertices)
                {
                    var p = Vector3.Transform(v, m) - eye;
                    // Points level with the eye or behind it are left out, since they are not in
                    // front of the rider and their angle would say nothing about the view.
                    if (p.Z > 0.05f)
                    {
                        // The angle is positive below the level line and negative above it: a
                        // point 0.5 below and 1 ahead gives about 27 degrees. The smallest value
                        // is therefore the point nearest to blocking the view.
                        lowestAngle = Math.Min(lowestAngle, MathF.Atan2(-p.Y, p.Z) * 180f / MathF.PI);
                    }
                }
            }
        }
        // Degrees below the level line of sight to the highest point of the neck and head.
        Assert.True(lowestAngle > 12f, $"{pose}: the head comes within {lowestAngle:0.0} degrees of the middle of the view");

        // A single step without a rider must already bring the head's pivot to no lower than 0.6
        // below the eye height.
        rig.Ridden = false;
        rig.Pose(1f / 60f);
        Assert.True(FindPart(dragon.transform, "Head")!.position.Y > eye.Y - 0.6f, $"{pose}: without a rider the head does not come back up");
    }

    [Fact]
    public void Legs_swing_when_walking_and_faster_at_a_run()
    {
        var (rig, animator, leg) = Rig("LegFrontLeft");
        Assert.True(Spread(Sample(rig, leg)) < 1f); // standing still

        animator.SetFloat("Vertical", 2f);
        rig.Pose(0f);
        // Stride is read before and after the same 60 frames at each pace, so both differences
        // cover one second. The pace grows fourfold but the stride need only grow by more than
        // half, which leaves the rig free not to scale in proportion.
        float before = rig.Stride;
        Assert.True(Spread(Sample(rig, leg)) > 20f);
        float walked = rig.Stride - before;

        animator.SetFloat("Vertical", 8f);
        before = rig.Stride;
        Sample(rig, leg);
        Assert.True(rig.Stride - before > walked * 1.5f);
    }

    [Fact]
    public void Wings_beat_in_flight_and_rest_folded_on_the_ground()
    {
        var (rig, animator, wing) = Rig("WingLeft");
        float resting = Spread(Sample(rig, wing));
        animator.SetBool("Fly", true);
        // The same rig goes on from its resting pose, so this sample follows the change from
        // ground to flight as well.
        float flying = Spread(Sample(rig, wing));
        Assert.True(resting < 10f);
        Assert.True(flying > 60f);
    }

    [Fact]
    public void Death_is_taken_once_and_lays_the_dragon_on_its_side()
    {
        var (rig, animator, body) = Rig("Body");
        animator.SetTrigger("Death");
        Sample(rig, body, 60);
        Assert.True(rig.Dead);
        // The rig must use the trigger up; left set, it would start the death again.
        Assert.False(animator.IsTriggerSet("Death"));
        // Turns the body's up axis by its rotation. A height below 0.1 means the axis is within
        // about 6 degrees of level, on either side.
        var side = Vector3.Transform(Vector3.UnitY, body.localRotation);
        Assert.True(MathF.Abs(side.Y) < 0.1f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(-3)]
    public void Each_celebration_moves_the_body(int move)
    {
        var (rig, animator, body) = Rig("Body");
        animator.SetInteger("DragoInt", move);
        var positions = new List<Vector3>();
        var turns = new List<Quaternion>();
        for (int i = 0; i < 90; i++)
        {
            rig.Pose(1f / 60f);
            positions.Add(body.localPosition);
            turns.Add(body.localRotation);
        }
        float rise = positions.Max(p => p.Y) - positions.Min(p => p.Y);
        // Either a rise and fall of the body or a turn is enough, so a jump and a spin both count
        // as a celebration.
        Assert.True(rise > 0.2f || Spread(turns) > 20f);
    }

    [Fact]
    public void A_broken_parameter_cannot_break_the_pose()
    {
        var (rig, animator, leg) = Rig("LegFrontLeft");
        animator.SetFloat("Vertical", float.NaN);
        animator.SetFloat("UpDown", float.PositiveInfinity);
        rig.Pose(1f / 60f);
        var q = leg.localRotation;
        // A NaN in a rotation would spread to the vertices drawn with it, so the leg's rotation
        // must stay finite.
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
        // The NaN must not stay in the animator either: the parameter reads back as 0.
        Assert.Equal(0f, animator.GetFloat("Vertical"));
    }
}
