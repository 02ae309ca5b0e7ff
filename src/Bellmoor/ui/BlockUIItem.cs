using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>One quick-bar slot: shows a block kind's icon on its toggle button and remembers the kind it equips.</summary>
public class BlockUIItem : Component
{
    /// <summary>
    /// Puts a kind's icon into an interface image and returns the image that shows it: the kind's
    /// menu icon, drawn through the slot's camera the first frame the image is in sight. With no
    /// camera, the image is returned as it is. Tests replace it to watch the calls.
    /// </summary>
    public static Func<BlockObj, Camera?, RawImage, RawImage> IconSource { get; set; } = DrawMenuIcon;

    static BlockUIItem() => EngineState.Register("BlockUIItem.IconSource", () => IconSource = DrawMenuIcon, EngineState.Scope.Process);

    public static RawImage DrawMenuIcon(BlockObj blockObj, Camera? renderCam, RawImage image)
        => renderCam != null ? MenuIconDrawer.Show(blockObj, renderCam, image) : image;

    public BlockObj? CurrentBlock;

    /// <summary>The slot's toggle button; a child of it holds the icon image.</summary>
    public Selectable? Button;

    /// <summary>The off-screen camera that draws icons; its object is switched on only while drawing.</summary>
    public Camera? renderCam;

    /// <summary>Told each time the slot is given a kind (the inventory filling it, or the quick bar's set-up).</summary>
    public event Action<BlockObj>? BlockSet;

    public void SetBlock(BlockObj blockObj)
    {
        renderCam?.gameObject.SetActive(true);
        try
        {
            var image = Button?.gameObject.GetComponentInChildren<RawImage>(includeInactive: true);
            if (image != null)
            {
                var shown = IconSource(blockObj, renderCam, image);
                if (Button != null)
                {
                    Button.targetGraphic = shown;
                }
            }
            else
            {
                Log.Warning($"BlockUIItem: {name} has no icon image under its button");
            }
            CurrentBlock = blockObj;
        }
        finally
        {
            renderCam?.gameObject.SetActive(false);
        }
        BlockSet?.Invoke(blockObj);
    }
}
