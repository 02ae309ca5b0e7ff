/*
 * Checks how an inventory slot gets its icon and how a model's material is pointed at one cell of
 * its texture. The slot tests swap the static icon source for a lambda, so no real rendering is
 * needed and the lambda can look at the state in the middle of the call. Because that delegate is
 * shared by all slots, it is saved for each test and put back on disposal.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class BlockUIItemTests : UITest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the delegate as it was
    /// before the engine reset and before a test body replaces it.
    /// </summary>
    private readonly Func<BlockObj, Camera?, RawImage, RawImage> original = BlockUIItem.IconSource;

    public override void Dispose()
    {
        BlockUIItem.IconSource = original;
        base.Dispose();
    }

    /// <summary>
    /// The icon camera's object starts inactive, so a test can see both that SetBlock turns it on
    /// and that it turns it off again.
    /// </summary>
    private static (BlockUIItem item, Toggle button, RawImage image, Camera cam) MakeSlot()
    {
        var canvas = UIBuild.Canvas("C");
        var button = UIBuild.Toggle("Slot", canvas.transform, "", new Vector2(64, 64));
        var icon = UIBuild.Element("Icon", button.transform);
        var image = icon.gameObject.AddComponent<RawImage>();
        var camObject = new GameObject("Icon Camera");
        var cam = camObject.AddComponent<Camera>();
        camObject.SetActive(false);
        var item = canvas.gameObject.AddComponent<BlockUIItem>();
        item.Button = button;
        item.renderCam = cam;
        return (item, button, image, cam);
    }

    [Fact]
    public void SetBlockDrawsTheIconWithTheCameraOnAndMakesItTheButtonsGraphic()
    {
        var (item, button, image, cam) = MakeSlot();
        var kind = new GameObject("Kind").AddComponent(new BlockObj(BlockObj.BlockType.Rose));
        bool cameraWasOn = false;
        RawImage? asked = null;
        var texture = new RenderTexture(256, 256);
        BlockUIItem.IconSource = (b, c, img) =>
        {
            Assert.Same(kind, b);
            Assert.Same(cam, c);
            // Has to be read in here: by the time SetBlock returns, the camera is off again.
            cameraWasOn = c!.gameObject.activeSelf;
            asked = img;
            img.texture = texture;
            return img;
        };

        item.SetBlock(kind);

        Assert.True(cameraWasOn);
        Assert.False(cam.gameObject.activeSelf);
        Assert.Same(image, asked);
        Assert.Same(image, button.targetGraphic);
        Assert.Same(texture, image.texture);
        Assert.Same(kind, item.CurrentBlock);
    }

    [Fact]
    public void SetBlockPutsTheCameraBackEvenWhenTheIconFails()
    {
        var (item, _, _, cam) = MakeSlot();
        BlockUIItem.IconSource = (_, _, _) => throw new InvalidOperationException("no GPU");

        Assert.Throws<InvalidOperationException>(() => item.SetBlock(new GameObject("K").AddComponent(new BlockObj(BlockObj.BlockType.Sand))));
        Assert.False(cam.gameObject.activeSelf);
    }

    /// <summary>
    /// The offset is x × 0.1 across and −y / 60 down: cell (3, 2) gives 0.3 and −0.0333, cell (42,
    /// 59) gives 4.2 and −0.9833.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0.3f, -0.033333335f)]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(42, 59, 4.2000003f, -0.9833334f)]
    public void BlockMatMoverPointsTheMaterialAtItsCellOnce(int x, int y, float u, float v)
    {
        var shared = new Material("Shared", "Atlas");
        var go = new GameObject("Model");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = shared;
        var mover = go.AddComponent<BlockMatMover>();
        mover.renderer = renderer;
        mover.XPos = x;
        mover.YPos = y;

        Frame();
        // Changed after the first frame has set the offset, so it must have no effect: for x = 3
        // the offset stays 0.3 and does not become 0.9.
        mover.XPos = 9;
        Frame();

        Assert.Equal(new Vector2(u, v), renderer.material!.mainTextureOffset);
        Assert.Equal(new Vector2(x * 0.1f, -y * (1f / 60f)), BlockMatMover.OffsetFor(x, y));
        // Only this model's copy of the material moved.
        Assert.NotSame(shared, renderer.material);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
    }
}
