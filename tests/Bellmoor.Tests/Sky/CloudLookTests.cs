/*
 * Checks how a cloud's look depends on its distance and on the daylight. One test runs two
 * instances of a template through Apply and reads their materials, while the others feed numbers
 * straight to Opacity and Brightness.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Sky;

public class CloudLookTests : EngineTest
{
    private static Material MaterialOf(GameObject cloud) => cloud.GetComponent<MeshRenderer>()!.material!;

    [Fact]
    public void EachCloudFadesOnItsOwnTowardsTheEdgeOfView()
    {
        // Registration comes first, since the template is then loaded by its path.
        CloudModels.EnsureRegistered();
        var template = Resources.Load(CloudModels.CloudPaths[0])!;
        var near = template.Instantiate();
        var far = template.Instantiate();
        near.transform.position = new Vector3(0, 40, 20);
        // Puts the far edge, not the centre, 88.5 from the viewer, past the 88.2 at which opacity
        // is already zero for a far plane of 90.
        far.transform.position = new Vector3(0, 40, 88.5f - near.GetComponent<CloudLook>()!.Radius);

        near.GetComponent<CloudLook>()!.Apply(new Vector3(0, 40, 0), 90, 0.85f, new Vector4(0.5f, 0.75f, 0.9f, 1));
        far.GetComponent<CloudLook>()!.Apply(new Vector3(0, 40, 0), 90, 0.85f, new Vector4(0.5f, 0.75f, 0.9f, 1));

        Assert.NotSame(MaterialOf(near), MaterialOf(far));
        Assert.NotSame(CloudModels.CloudMaterial, MaterialOf(near));
        Assert.Equal(1f, MaterialOf(near).color.W, 3);
        Assert.Equal(RenderMode.Opaque, MaterialOf(near).renderMode);
        // Its centre is well inside the far plane, but its far edge is at it: faded out, blended.
        Assert.InRange(MaterialOf(far).color.W, 0f, 0.05f);
        Assert.Equal(RenderMode.Transparent, MaterialOf(far).renderMode);
        // The shared material must stay fully opaque, or one fading cloud would fade others that
        // use it.
        Assert.Equal(1f, CloudModels.CloudMaterial.color.W);
    }

    /// <summary>
    /// Zero is reached by 98 per cent of the far plane, 88.2 of 90 or 29.4 of 30; at 70 per cent,
    /// 63 of 90, a cloud is still solid.
    /// </summary>
    public static TheoryData<float, float, float> Opacities => new()
    {
        // distance, far plane, opacity
        { 10, 90, 1 }, { 63, 90, 1 }, { 88.2f, 90, 0 }, { 120, 90, 0 }, { 10, 30, 1 }, { 29.4f, 30, 0 },
    };

    [Theory]
    [MemberData(nameof(Opacities))]
    public void OpacityEndsBeforeTheFarPlane(float distance, float farPlane, float opacity)
        => Assert.Equal(opacity, CloudLook.Opacity(distance, farPlane), 3);

    [Fact]
    public void CloudsDarkenFromDayToNight()
    {
        Assert.Equal(1f, CloudLook.Brightness(0.85f), 4);
        Assert.Equal(CloudLook.NightShare, CloudLook.Brightness(0.35f), 4);
        Assert.InRange(CloudLook.Brightness(0.6f), CloudLook.NightShare, 1f);
    }
}
