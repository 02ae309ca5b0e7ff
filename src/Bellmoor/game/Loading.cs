using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The overlay that covers the game scene while the world around the player is built: an animated
/// "BUILDING WORLD" caption with a playful sub-caption. Chunk streaming closes it through
/// <see cref="Hide"/>; it then fades out over one second and hides its panel.
/// </summary>
public class Loading : Component
{
    public const string Caption = "BUILDING WORLD";

    /// <summary>The sub-captions, in their authored order.</summary>
    public static readonly string[] SubCaptions =
    [
        "CARVING CAVES", "LAYING DOWN LAKES", "MOULDING MOUNTAINS", "CRAFTING CLOUDS",
        "PRANCIFYING PONIES", "GROWING GRASS", "VOXELIZING VISTAS", "ZARNIFYING MINES",
        "COORDINATING COMPASS", "FORMING FAIRIES", "WETTING WATER", "SCULPTING SKY",
        "RECTIFYING ROCKS", "CONJURING CUBES", "FABRICATING FLOWERS", "SAMPLING SPARKLES",
    ];

    /// <summary>Seconds between the panel being told to close and it disappearing.</summary>
    public const float CloseDelay = 1f;

    /// <summary>True from program start until the overlay is closed.</summary>
    public static bool Showing = true;

    /// <summary>The overlay of the current scene, set when it starts.</summary>
    public static Loading? Instance;

    public Text? LoadingText;
    public Text? LoadingSubText;
    public float timeBetweenLoadingTextUpdate = 0.6f;
    public float timeSinceLoadingTextUpdate;
    public int loadingCycleCount;
    public GameObject? loadingPanel;
    public List<string> loadingSubTextStrings = new(SubCaptions);

    /// <summary>Fades the panel during the close delay; optional.</summary>
    public CanvasGroup? fadeGroup;

    /// <summary>True once the panel has gone after closing.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Set when the overlay starts to close: the world is ready and the panel fades.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Runs when an overlay's panel has gone (the world is in view).</summary>
    public static event Action<Loading>? PanelClosed;

    protected override void Start()
    {
        if (LoadingText != null)
        {
            LoadingText.text = Caption;
        }
        if (loadingSubTextStrings.Count > 0)
        {
            // The first one shown stays in the list.
            ShowSubCaption(loadingSubTextStrings[GameRandom.Shared.RandInt(0, loadingSubTextStrings.Count)]);
        }
        Instance = this;
    }

    protected override void Update()
    {
        if (!Showing)
        {
            return;
        }
        timeSinceLoadingTextUpdate += Time.deltaTime;
        if (timeSinceLoadingTextUpdate < timeBetweenLoadingTextUpdate)
        {
            return;
        }
        timeSinceLoadingTextUpdate = 0;
        loadingCycleCount = (loadingCycleCount + 1) % 4;
        if (LoadingText != null)
        {
            LoadingText.text = Caption + new string('.', loadingCycleCount);
        }
        if (loadingCycleCount == 0 && loadingSubTextStrings.Count > 0)
        {
            int pick = GameRandom.Shared.RandInt(0, loadingSubTextStrings.Count);
            ShowSubCaption(loadingSubTextStrings[pick]);
            loadingSubTextStrings.RemoveAt(pick);
        }
    }

    private void ShowSubCaption(string caption)
    {
        if (LoadingSubText != null)
        {
            LoadingSubText.text = caption;
        }
    }

    /// <summary>Closes the overlay of the current scene; does nothing while there is none (or it is switched off).</summary>
    public static void Hide()
    {
        var overlay = Instance;
        if (overlay == null || !overlay.isActiveAndEnabled)
        {
            return;
        }
        Showing = false;
        overlay.IsClosing = true;
        overlay.StartRoutine(overlay.Close());
    }

    private IEnumerator Close()
    {
        double start = Time.time;
        double end = start + CloseDelay;
        // The panel fades while it waits, then goes.
        while (Time.time < end)
        {
            if (fadeGroup != null)
            {
                fadeGroup.alpha = (float)Math.Clamp((end - Time.time) / CloseDelay, 0, 1);
            }
            yield return Wait.Frame;
        }
        loadingPanel?.SetActive(false);
        IsClosed = true;
        PanelClosed?.Invoke(this);
    }
}
