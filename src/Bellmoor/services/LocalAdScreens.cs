/*
 * Builds the advert screens in code and gives LocalAdNetwork a few switches to drive them. Build
 * makes one canvas for the two full-screen adverts and another for the banner, hides them all and
 * then sets the network's screens field. From then on control runs both ways: the network calls
 * Open, SetInterstitialClose, SetVideoProgress, SetBannerVisible and CloseAll, while the buttons
 * call its CloseClicked and AdvertClicked. No timing or advert state is kept here, so what is on
 * view follows the network's calls.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The screens of the local advert network, built once into the game scene and shown by it:
/// the interstitial poster, the rewarded video and the bottom banner.
/// </summary>
public class LocalAdScreens : Component
{
    public GameObject? interstitial;
    /// <summary>
    /// Kept apart from its screen because the network hides it until the poster has been up long
    /// enough; the video's close button needs no such field, as it shows from the start.
    /// </summary>
    public GameObject? interstitialClose;
    public GameObject? video;
    public Image? videoPicture;
    public Image? videoFill;
    public Text? videoSecondsLeft;
    public GameObject? banner;

    /// <summary>
    /// Sets both screens on each call, so opening one also hides the other; a Banner kind would
    /// hide both.
    /// </summary>
    public void Open(AdKind kind)
    {
        interstitial?.SetActive(kind == AdKind.Interstitial);
        video?.SetActive(kind == AdKind.Rewarded);
    }

    /// <summary>
    /// Leaves the banner alone, since the network decides on that separately and it may stay up
    /// after a full-screen advert closes.
    /// </summary>
    public void CloseAll()
    {
        interstitial?.SetActive(false);
        video?.SetActive(false);
    }

    public void SetInterstitialClose(bool shown) => interstitialClose?.SetActive(shown);

    public void SetVideoProgress(float fraction, string secondsLeft)
    {
        if (videoFill != null)
        {
            videoFill.fillAmount = fraction;
        }
        if (videoSecondsLeft != null)
        {
            videoSecondsLeft.text = secondsLeft;
        }
        if (videoPicture != null)
        {
            // A slow pan and zoom across the poster, so the video moves.
            float zoom = 0.86f - 0.12f * fraction;
            // The offsets keep the crop inside the picture. At fraction 0 the zoom is 0.86 and x
            // runs from 0.02 to 0.88; at 1 the zoom is 0.74 and x runs from 0.24 to 0.98, which
            // leaves a margin of 0.02 at the far side. The vertical offset is half of what the
            // zoom leaves over, so the crop stays centred in height.
            videoPicture.spriteRect = new Rect(0.02f + (1 - zoom - 0.04f) * fraction, (1 - zoom) * 0.5f, zoom, zoom);
        }
    }

    public void SetBannerVisible(bool visible) => banner?.SetActive(visible);

    /// <summary>Builds the screens under a new canvas in <paramref name="scene"/> and hands them to <paramref name="network"/>.</summary>
    public static LocalAdScreens Build(Scene scene, LocalAdNetwork network)
    {
        AdArt.RegisterAll();
        UIArt.RegisterAll();
        // The given scene is made active while the canvases are created, so that they belong to it
        // whichever scene was active before; the finally block puts that one back even when a
        // builder throws.
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        try
        {
            var canvas = UITheme.ScreenCanvas("Advert Canvas", 190);
            var screens = canvas.gameObject.AddComponent<LocalAdScreens>();
            screens.interstitial = BuildInterstitial(canvas.transform, network, out screens.interstitialClose);
            screens.video = BuildVideo(canvas.transform, network, screens);
            // A canvas of its own lets the banner stay visible while the full-screen adverts are
            // switched on and off.
            var bannerCanvas = UITheme.ScreenCanvas("Banner Canvas", 60);
            screens.banner = BuildBanner(bannerCanvas.transform, network);
            // Panels start out active, so they are hidden here, before the network gets them and
            // before a frame can show them.
            screens.CloseAll();
            screens.banner.SetActive(false);
            // Handed over last, so the network cannot open screens that are only half built.
            network.screens = screens;
            return screens;
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    /// <summary>
    /// Returns the root to switch on and off, and passes the close button out separately so that
    /// the network can reveal it later.
    /// </summary>
    private static GameObject BuildInterstitial(Transform parent, LocalAdNetwork network, out GameObject close)
    {
        var root = UIBuild.Panel("Interstitial Advert", parent, new Vector4(0.02f, 0.03f, 0.06f, 0.92f));
        root.rectTransform.Stretch();
        root.gameObject.AddComponent<PointerWanted>();

        // Larger than the poster by 12 in each direction, which shows as a border 6 wide on each
        // side.
        var frame = UIBuild.Panel("Frame", root.transform, new Vector4(1, 1, 1, 0.9f), new Vector2(988, 568));
        frame.raycastTarget = false;
        var poster = UIBuild.Panel("Poster", frame.transform, Vector4.One, new Vector2(976, 556));
        poster.sprite = AdArt.Poster;
        var posterButton = poster.gameObject.AddComponent<Button>();
        posterButton.targetGraphic = poster;
        // The poster and the Play Now button both report the same click, so a player can press
        // either.
        posterButton.onClick.AddListener(() => network.AdvertClicked(AdKind.Interstitial));

        var band = UIBuild.Panel("Shade", poster.transform, new Vector4(0, 0, 0, 0.55f), new Vector2(0, 150));
        // Takes no pointer input, so that a click on the shade still reaches the poster's button
        // underneath.
        band.raycastTarget = false;
        band.rectTransform.anchorMin = new Vector2(0, 0);
        band.rectTransform.anchorMax = new Vector2(1, 0);
        band.rectTransform.pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's full width, and sizeDelta adds to that span: 0 keeps the
        // width equal to the poster's, and 150 is the height, measured up from the bottom edge.
        band.rectTransform.sizeDelta = new Vector2(0, 150);

        var title = UITheme.ShadowedLabel("Title", band.transform, "BELLMOOR", 64, UITheme.White, new Vector2(600, 80), 4);
        // It is the label's parent that is placed, so the text and its shadow move together. At 80
        // high and 24 above the middle, it reaches down to -16, just where the tag line, 40 high
        // and centred on -36, begins.
        Place(title.transform.parent!.gameObject.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(40, 24), new Vector2(0, 0.5f));
        title.alignment = TextAnchor.MiddleLeft;
        // Sets the first Text found under the parent as well, because aligning just the returned
        // one could pull the text and its shadow apart.
        title.transform.parent!.gameObject.GetComponentInChildren<Text>()!.alignment = TextAnchor.MiddleLeft;
        var line = UIBuild.Label("Tag Line", band.transform, "Hatch dragons. Build anything. Fly for free.", 26, UITheme.Mist, TextAnchor.MiddleLeft, new Vector2(620, 40));
        line.wrap = false;
        Place(line.rectTransform, new Vector2(0, 0.5f), new Vector2(42, -36), new Vector2(0, 0.5f));

        var play = UITheme.ChunkyButton("Play Now", band.transform, "PLAY NOW", new Vector2(240, 76), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 32);
        Place(play.rectTransform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(1, 0.5f));
        play.onClick.AddListener(() => network.AdvertClicked(AdKind.Interstitial));

        AdTag(poster.transform);
        var closeButton = CloseButton(poster.transform, network);
        close = closeButton.gameObject;
        return root.gameObject;
    }

    /// <summary>
    /// Fills in the three video fields of screens on the way, which SetVideoProgress then updates.
    /// Nothing here calls AdvertClicked, so the video reports no clicks; its one control is the
    /// close button.
    /// </summary>
    private static GameObject BuildVideo(Transform parent, LocalAdNetwork network, LocalAdScreens screens)
    {
        var root = UIBuild.Panel("Rewarded Video", parent, new Vector4(0, 0, 0, 1));
        root.rectTransform.Stretch();
        root.gameObject.AddComponent<PointerWanted>();

        var picture = UIBuild.Panel("Picture", root.transform, Vector4.One);
        picture.rectTransform.Stretch();
        picture.sprite = AdArt.Poster;
        picture.raycastTarget = false;
        screens.videoPicture = picture;

        var top = UIBuild.Panel("Top Shade", root.transform, new Vector4(0, 0, 0, 0.45f), new Vector2(0, 96));
        top.raycastTarget = false;
        top.rectTransform.anchorMin = new Vector2(0, 1);
        top.rectTransform.anchorMax = new Vector2(1, 1);
        top.rectTransform.pivot = new Vector2(0.5f, 1);
        // Stretched across the top edge: a width of 0 adds nothing to the parent's, and 96 is the
        // height hanging down from the top.
        top.rectTransform.sizeDelta = new Vector2(0, 96);
        var caption = UITheme.ShadowedLabel("Caption", top.transform, "REWARDED VIDEO", 34, UITheme.Gold, new Vector2(600, 44), 3);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.transform.parent!.gameObject.GetComponentInChildren<Text>()!.alignment = TextAnchor.MiddleLeft;
        Place(caption.transform.parent!.gameObject.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(36, 14), new Vector2(0, 0.5f));
        var hint = UIBuild.Label("Hint", top.transform, "Watch to the end to earn your reward", 22, UITheme.White, TextAnchor.MiddleLeft, new Vector2(600, 30));
        hint.wrap = false;
        Place(hint.rectTransform, new Vector2(0, 0.5f), new Vector2(38, -22), new Vector2(0, 0.5f));

        var bottom = UIBuild.Panel("Bottom Shade", root.transform, new Vector4(0, 0, 0, 0.45f), new Vector2(0, 70));
        bottom.raycastTarget = false;
        bottom.rectTransform.anchorMin = new Vector2(0, 0);
        bottom.rectTransform.anchorMax = new Vector2(1, 0);
        bottom.rectTransform.pivot = new Vector2(0.5f, 0);
        bottom.rectTransform.sizeDelta = new Vector2(0, 70);
        var track = UIBuild.Panel("Progress Track", bottom.transform, new Vector4(1, 1, 1, 0.25f), new Vector2(1040, 12));
        track.raycastTarget = false;
        Place(track.rectTransform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(0, 0.5f));
        var fill = UIBuild.Panel("Progress Fill", track.transform, UITheme.Gold, Vector2.Zero);
        fill.raycastTarget = false;
        // Stretching over the track replaces the zero size given above. The image is then revealed
        // by fillAmount, so a fraction of 0.25 shows 260 of the track's 1040.
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        screens.videoFill = fill;
        var left = UIBuild.Label("Seconds Left", bottom.transform, "", 28, UITheme.White, TextAnchor.MiddleRight, new Vector2(140, 40));
        left.fontStyle = FontStyle.Bold;
        left.wrap = false;
        Place(left.rectTransform, new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(1, 0.5f));
        screens.videoSecondsLeft = left;

        var close = CloseButton(root.transform, network);
        // Moves the button from CloseButton's default corner offset, as this one sits in the
        // corner of the whole screen and not of a poster.
        Place(close.rectTransform, new Vector2(1, 1), new Vector2(-24, -20), new Vector2(1, 1));
        return root.gameObject;
    }

    /// <summary>
    /// The outer panel is what gets returned and switched, and it also carries the button. It is 4
    /// larger than the body in both directions, giving a gold edge 2 wide.
    /// </summary>
    private static GameObject BuildBanner(Transform parent, LocalAdNetwork network)
    {
        var edge = UIBuild.Panel("Banner Advert", parent, UITheme.Gold, new Vector2(604, 76));
        Place(edge.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(0.5f, 0));
        var body = UIBuild.Panel("Body", edge.transform, UITheme.Night, new Vector2(600, 72));
        var button = edge.gameObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.onClick.AddListener(() => network.AdvertClicked(AdKind.Banner));
        var thumb = UIBuild.Panel("Picture", body.transform, Vector4.One, new Vector2(128, 72));
        thumb.sprite = AdArt.Poster;
        // Shows a part of the poster; taking the same fraction in width and height keeps the crop
        // in the poster's own proportions.
        thumb.spriteRect = new Rect(0.1f, 0.52f, 0.42f, 0.42f);
        thumb.raycastTarget = false;
        Place(thumb.rectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f));
        var title = UIBuild.Label("Title", body.transform, "BELLMOOR", 28, UITheme.Gold, TextAnchor.MiddleLeft, new Vector2(420, 34));
        title.fontStyle = FontStyle.Bold;
        title.wrap = false;
        title.raycastTarget = false;
        // Starts 18 to the right of the picture, which is 128 wide.
        Place(title.rectTransform, new Vector2(0, 0.5f), new Vector2(146, 14), new Vector2(0, 0.5f));
        var line = UIBuild.Label("Tag Line", body.transform, "Dragons are waiting. Tap to play!", 20, UITheme.White, TextAnchor.MiddleLeft, new Vector2(420, 28));
        line.wrap = false;
        line.raycastTarget = false;
        Place(line.rectTransform, new Vector2(0, 0.5f), new Vector2(146, -16), new Vector2(0, 0.5f));
        AdTag(body.transform, right: true);
        return edge.gameObject;
    }

    /// <summary>
    /// Both full-screen adverts share this button. It calls CloseClicked, which itself decides
    /// whether closing is allowed yet, so the button needs no check of its own.
    /// </summary>
    private static Button CloseButton(Transform parent, LocalAdNetwork network)
    {
        var disc = UIBuild.Panel("Close", parent, new Vector4(0.08f, 0.09f, 0.12f, 0.9f), new Vector2(56, 56));
        disc.sprite = UIArt.Disc;
        Place(disc.rectTransform, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(1, 1));
        var x = UIBuild.Label("X", disc.transform, "X", 30, UITheme.White, TextAnchor.MiddleCenter);
        x.fontStyle = FontStyle.Bold;
        x.raycastTarget = false;
        x.rectTransform.Stretch();
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = disc;
        b.onClick.AddListener(network.CloseClicked);
        return b;
    }

    /// <summary>
    /// The tag goes in the top left corner unless right is set. The poster has its close button at
    /// the top right, and the banner has its picture on the left, so each puts the tag on its free
    /// side.
    /// </summary>
    private static void AdTag(Transform parent, bool right = false)
    {
        var tag = UIBuild.Panel("Ad Tag", parent, UITheme.Gold, new Vector2(40, 22));
        tag.raycastTarget = false;
        Place(tag.rectTransform, new Vector2(right ? 1 : 0, 1), new Vector2(right ? -6 : 6, -6), new Vector2(right ? 1 : 0, 1));
        var t = UIBuild.Label("Text", tag.transform, "AD", 16, UITheme.Ink, TextAnchor.MiddleCenter);
        t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        t.rectTransform.Stretch();
    }

    /// <summary>
    /// Pins a fixed-size rectangle to one point of its parent: position is the offset from that
    /// anchor point to the rectangle's own pivot. Anchor and pivot (1, 1) with position (-16, -16)
    /// put the top right corner 16 in from the right and 16 down. Equal anchors mean no stretching,
    /// so the size stays as it was given.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
    }
}
