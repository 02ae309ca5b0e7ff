using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The parts of the creature menu: the floating meter and the button column beside the target.</summary>
public sealed record CreatureMenuParts(AIHappiness Meter, GameObject PonyPanel, GameObject PonyMount, Button Ride, Button ChatButton, Button Love, PonyMenu Menu);

/// <summary>
/// Builds the happiness meter that floats over the target dragon (a world-space bar with the five
/// faces) and the ride, chat and love buttons shown beside it while a dragon is targeted.
/// </summary>
public static class CreatureMenuBuilder
{
    public static readonly Vector4 Love = new(0.93f, 0.33f, 0.5f, 1);
    public static readonly Vector4 LoveDark = new(0.62f, 0.17f, 0.3f, 1);
    public static readonly Vector4 Sky = new(0.28f, 0.6f, 0.92f, 1);
    public static readonly Vector4 SkyDark = new(0.15f, 0.36f, 0.62f, 1);

    /// <summary>A meter: bar track with its fill and the faces beside it, saddest first.</summary>
    public static GameObject Meter(AIHappiness meter, Transform parent, string name, Vector2 size)
    {
        EmojiArt.RegisterAll();
        var holder = UIBuild.Element(name, parent, size);
        var track = UIBuild.Panel("Track", holder.transform, new Vector4(0, 0, 0, 0.55f), new Vector2(size.X - size.Y - 8, size.Y * 0.42f));
        track.raycastTarget = false;
        track.rectTransform.anchoredPosition = new Vector2(-(size.Y + 8) / 2, 0);
        var fill = UIBuild.Panel("Fill", track.transform, new Vector4(1f, 0.45f, 0.6f, 1), Vector2.Zero);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(3, 3);
        fill.rectTransform.offsetMax = new Vector2(-3, -3);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        meter.fillBar = fill;
        meter.happinessMeter = holder.gameObject;
        for (int i = 0; i < EmojiArt.Count; i++)
        {
            var face = UIBuild.Element("Face " + i, holder.transform, new Vector2(size.Y, size.Y));
            face.anchoredPosition = new Vector2((size.X - size.Y) / 2, 0);
            var img = face.gameObject.AddComponent<RawImage>();
            img.texture = EmojiArt.Name(i);
            img.raycastTarget = false;
            meter.emojiFaces.Add(face.gameObject);
        }
        return holder.gameObject;
    }

    public static CreatureMenuParts Build(GameManager manager, Chat chat)
    {
        // The floating meter: 2 units above the dragon, turned with the camera.
        var worldCanvas = UIBuild.WorldCanvas("Happiness Canvas", new Vector2(320, 64), 0.006f);
        var floating = worldCanvas.gameObject.AddComponent<AIHappiness>();
        floating.goAboveCharacter = true;
        Meter(floating, worldCanvas.transform, "Happiness Meter", new Vector2(320, 64));
        floating.happinessMeter!.SetActive(false);

        // The buttons, at the left edge of the screen (the player's own controls are on the right).
        var canvas = UITheme.ScreenCanvas("Creature Menu Canvas", 20);
        var panel = UIBuild.Element("Pony Panel", canvas.transform, new Vector2(200, 300));
        panel.anchorMin = panel.anchorMax = new Vector2(0, 0.5f);
        panel.pivot = new Vector2(0, 0.5f);
        panel.anchoredPosition = new Vector2(24, 140); // above the free-video and inventory buttons of the lower left
        var ride = UITheme.ChunkyButton("Ride Button", panel.transform, "RIDE  [R]", new Vector2(200, 74), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 26);
        ride.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);
        var talk = UITheme.ChunkyButton("Chat Button", panel.transform, "CHAT  [C]", new Vector2(200, 74), Sky, SkyDark, new Vector4(0.6f, 0.8f, 1f, 1), 26);
        talk.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 0);
        var love = UITheme.ChunkyButton("Love Button", panel.transform, "LOVE  [L]", new Vector2(200, 74), Love, LoveDark, new Vector4(1f, 0.7f, 0.8f, 1), 26);
        love.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -100);
        KeyShortcut.Add(ride, Key.R);
        KeyShortcut.Add(talk, Key.C);
        KeyShortcut.Add(love, Key.L);

        var menu = canvas.gameObject.AddComponent<PonyMenu>();
        menu.gameManager = manager;
        menu.chat = chat;
        ride.onClick.AddListener(menu.MountPony);
        talk.onClick.AddListener(menu.ToggleChat);
        love.onClick.AddListener(menu.LoveButton);
        panel.gameObject.SetActive(false);

        manager.aiHappiness = floating;
        manager.ponyPanel = panel.gameObject;
        manager.ponyMount = ride.gameObject;
        return new CreatureMenuParts(floating, panel.gameObject, ride.gameObject, ride, talk, love, menu);
    }
}
