using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Shows an outline around the block the player aims at within placing reach. It looks only on
/// every tenth frame; the outline stays on the last solid block aimed at until a new one is found.
/// Empty cells, water and fire are never outlined.
/// </summary>
public class HighlightBlock : Component
{
    public int raycastMask = LayerMask.AllLayers;
    public ObjectTemplate? highlightTemplate;
    public Camera? mainCamera;
    public PlayerController? playerController;
    public Block? lastBlock;
    public GameObject? highlight;

    protected override void Start()
    {
        mainCamera ??= GetComponent<Camera>();
        playerController ??= PlayerController.PlayerCont;
        if (highlightTemplate != null && highlight == null)
        {
            highlight = highlightTemplate.Instantiate();
            highlight.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (highlight != null && !highlight.IsDestroyed)
        {
            GameObject.Destroy(highlight);
        }
    }

    public bool RaycastForwardWithoutSelf(float maxDist, out RaycastHit result, bool place)
    {
        var movement = playerController?.firstPersonController ?? KyFirstPersonController.Instance;
        return Targeting.RaycastForwardWithoutSelf(mainCamera, raycastMask, movement?.gameObject,
            movement?.IsGrounded ?? false, maxDist, out result, place);
    }

    protected override void Update()
    {
        if (Time.frameCount % 10 != 0)
        {
            return;
        }
        float reach = KyFirstPersonController.Instance?.BlockPlaceDistance ?? 8;
        if (!RaycastForwardWithoutSelf(reach, out var hit, false))
        {
            return;
        }
        var b = Terrain.GetBlock(hit, false);
        if (ReferenceEquals(b, lastBlock))
        {
            return;
        }
        if (lastBlock == null)
        {
            highlight?.SetActive(false);
        }
        if (b == null || b is BlockAir || b is BlockWater || b.isFire)
        {
            return;
        }
        var p = Terrain.GetBlockPos(hit, false);
        if (highlight != null)
        {
            highlight.transform.position = new Vector3(p.x, p.y, p.z);
            highlight.SetActive(true);
        }
        lastBlock = b;
    }
}
