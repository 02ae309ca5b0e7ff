using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The overlay that covers the game scene while the world around the player is built: an animated
/// "BUILDING WORLD" caption with a playful sub-caption. It listens to the scene's chunk streamer
/// and closes when the streamer says the world around the player is built (or through
/// <see cref="Hide"/>); it then fades out over one second and hides its panel.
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

    private bool started;
    private LoadChunks? streamer;

    /// <summary>True until this overlay has been told to close.</summary>
    public bool IsShowing { get; private set; } = true;

    /// <summary>Whether the active scene's overlay shows (<see cref="ShowingIn"/>).</summary>
    public static bool Showing => ShowingIn(SceneManager.ActiveScene);

    /// <summary>
    /// Whether <paramref name="scene"/>'s world is still covered: its overlay has not been told to
    /// close. A scene without an overlay (the menu) has no world in view yet and counts as covered.
    /// </summary>
    public static bool ShowingIn(Scene scene) => scene.FindObjectOfType<Loading>()?.IsShowing ?? true;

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
        started = true;
        streamer = gameObject.scene.FindObjectOfType<LoadChunks>();
        if (streamer != null)
        {
            streamer.LoadingFinished += Close;
            if (streamer.LoadingDone)
            {
                Close();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (streamer != null)
        {
            streamer.LoadingFinished -= Close;
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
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

    /// <summary>Closes the active scene's overlay; does nothing while there is none (or it is switched off).</summary>
    public static void Hide() => SceneManager.ActiveScene.FindObjectOfType<Loading>()?.Close();

    /// <summary>Closes this overlay; does nothing before it has started, once closing, or while it is switched off.</summary>
    public void Close()
    {
        if (!started || !IsShowing || !isActiveAndEnabled)
        {
            return;
        }
        IsShowing = false;
        StartRoutine(FadeAndHide());
    }

    private IEnumerator FadeAndHide()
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
