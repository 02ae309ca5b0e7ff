/*
 * Drives the egg model by hand, setting the animator's "State" and calling EggRig.Pose with chosen
 * time steps, then reads the cap and crack objects under "Shell". The outline is checked apart
 * from that, through EggModel.HalfWidth.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Creatures;

/// <summary>The egg: whole while "State" is 2, cracked open once it is 1, whole again after a reset.</summary>
public class EggModelTests : EngineTest
{
    [Fact]
    public void The_egg_cracks_on_state_one_and_closes_again_on_state_two()
    {
        var egg = EggModel.Build();
        var rig = egg.GetComponent<EggRig>()!;
        var animator = egg.GetComponent<Animator>()!;
        var cap = egg.transform.Find("Shell")!.Find("Cap")!;
        var crack = egg.transform.Find("Shell")!.Find("Crack")!.gameObject;
        Assert.Equal(2, animator.GetInteger("State"));

        rig.Pose(0.1f);
        Assert.False(crack.activeSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, cap.localPosition);

        animator.SetInteger("State", 1);
        // Sixty steps of a sixtieth make one second, time enough for the cap to slide clear.
        for (int i = 0; i < 60; i++)
        {
            rig.Pose(1f / 60f);
        }
        Assert.True(rig.Cracked);
        Assert.True(crack.activeSelf);
        Assert.True(cap.localPosition.X > 0.3f); // the cap lies off to the side

        animator.SetInteger("State", 2);
        // One short step is enough here: closing snaps the cap back instead of playing the opening
        // in reverse.
        rig.Pose(1f / 60f);
        Assert.False(rig.Cracked);
        Assert.False(crack.activeSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, cap.localPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_outline_is_widest_low_and_closed_at_the_ends(float t)
    {
        float w = EggModel.HalfWidth(t);
        Assert.InRange(w, 0f, 0.42f);
        if (t is 0f or 1f)
        {
            Assert.True(w < 0.01f);
        }
        // The outline is not symmetric: it is wider at 0.4 than at 0.6.
        Assert.True(EggModel.HalfWidth(0.4f) > EggModel.HalfWidth(0.6f));
    }
}
