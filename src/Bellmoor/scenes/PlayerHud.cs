/*
 * Builds the player's overlay on one screen canvas, with each piece created and wired in a single
 * pass. Add makes the target scene active for the length of the build, calls the private helpers
 * to create the pieces, hands the PlayerController the references it needs (flight time, fire
 * button, fly toggle), and returns the set as a record. The quick bar is a QuickBar component on
 * its row, with one BlockUIItem per slot. Callers finish the wiring: PlayerBuilder passes the
 * dismount, fire and fly controls on to the input controller.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The player's screen pieces, for callers and tests.</summary>
public sealed record PlayerHudParts(QuickBar QuickBar, TouchButton Jump, TouchButton Dig, TouchButton Place,
    Toggle Fly, TouchButton Fire, TouchButton Dismount, Text FlyTime, Image Crosshair);

/// <summary>
/// The crosshair, the four-slot quick bar at the bottom centre, the flight time, and the
/// on-screen controls drawn like a touch layer (jump, dig, place, fly; fire and dismount only
/// while riding). The controls can be clicked whenever the pointer is free.
/// </summary>
public static class PlayerHud
{
    /// <summary>
    /// The row width, the slot positions and the array handed to QuickBar are all derived from this
    /// count, so a change here carries through the layout.
    /// </summary>
    public const int Slots = 4;
    public const float SlotSize = 76;

    private static readonly Vector4 ControlFace = new(0.08f, 0.10f, 0.14f, 0.55f);
    private static readonly Vector4 SlotFace = new(0.08f, 0.10f, 0.14f, 0.6f);

    public static PlayerHudParts Add(Scene scene, PlayerController controller)
    {
        // ScreenCanvas takes no scene argument, so the target scene is made the active one while
        // the pieces are created. The previous scene is remembered for the finally block.
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        try
        {
            var canvas = UITheme.ScreenCanvas("Player Controls", 20);
            var crosshair = AddCrosshair(canvas.transform);
            var bar = AddQuickBar(canvas.transform, controller);

            // Starts empty and is handed to the controller below. It is anchored to the top
            // centre, so -40 is a distance down from the top edge.
            var flyTime = UIBuild.Label("Fly Time", canvas.transform, "", 34, UITheme.White, TextAnchor.MiddleCenter, new Vector2(240, 48));
            flyTime.fontStyle = FontStyle.Bold;
            flyTime.raycastTarget = false;
            flyTime.rectTransform.anchorMin = flyTime.rectTransform.anchorMax = new Vector2(0.5f, 1);
            flyTime.rectTransform.anchoredPosition = new Vector2(0, -40);
            controller.flyTimeRemainingText = flyTime;

            // Offsets run from the bottom right corner, so a more negative x is further left. Jump
            // and Place share x = -90 and are 140 apart; the discs are 96 across, which leaves a
            // gap of 44.
            var jump = Control(canvas.transform, "Jump", "Jump", new Vector2(-90, 110), repeat: true);
            var dig = Control(canvas.transform, "Dig", "Dig", new Vector2(-200, 180), repeat: false);
            var place = Control(canvas.transform, "Place", "Place", new Vector2(-90, 250), repeat: false);
            var fire = Control(canvas.transform, "Fire", "Fire", new Vector2(-310, 110), repeat: true);
            var dismount = Control(canvas.transform, "Dismount", "Dismount", new Vector2(-310, 250), repeat: false);
            // Both riding controls start inactive. The controller gets the fire object itself, not
            // the TouchButton, so it can switch the whole control on and off.
            fire.gameObject.SetActive(false);
            dismount.gameObject.SetActive(false);
            controller.fireButton = fire.gameObject;

            var fly = FlyToggle(canvas.transform);
            controller.flyButton = fly;
            return new PlayerHudParts(bar, jump, dig, place, fly, fire, dismount, flyTime, crosshair);
        }
        finally
        {
            // Runs on an exception too, so a failed build does not leave later objects going to
            // the wrong scene.
            SceneManager.ActiveScene = before;
        }
    }

    private static Image AddCrosshair(Transform parent)
    {
        var mark = UIBuild.Panel("Crosshair", parent, new Vector4(1, 1, 1, 0.85f), new Vector2(22, 2));
        mark.raycastTarget = false;
        // A child of the flat bar, so moving or hiding the returned image takes both strokes
        // along.
        var upright = UIBuild.Panel("Crosshair Upright", mark.transform, new Vector4(1, 1, 1, 0.85f), new Vector2(2, 22));
        upright.raycastTarget = false;
        return mark;
    }

    private static QuickBar AddQuickBar(Transform parent, PlayerController controller)
    {
        // Four slots of 76, three gaps of 8 and a margin of 8 at each end: 304 + 24 + 16 = 344.
        var rowWidth = Slots * SlotSize + (Slots - 1) * 8 + 16;
        var row = UIBuild.Panel("Quick Bar", parent, new Vector4(0, 0, 0, 0.25f), new Vector2(rowWidth, SlotSize + 16));
        row.raycastTarget = false;
        row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 0);
        row.rectTransform.pivot = new Vector2(0.5f, 0);
        // Above the banner advert that may sit at the bottom centre.
        row.rectTransform.anchoredPosition = new Vector2(0, 96);

        // Added before the loop because each slot's click handler captures it. Its own fields are
        // filled in only after the loop, once the slots exist.
        var bar = row.gameObject.AddComponent<QuickBar>();
        // One camera is shared by all the slots for rendering their icons.
        var iconCamera = CameraRig.CreateIconCamera();
        var slots = new BlockUIItem[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var face = UIBuild.Panel($"Slot {i + 1}", row.transform, SlotFace, new Vector2(SlotSize, SlotSize));
            face.rectTransform.anchorMin = face.rectTransform.anchorMax = new Vector2(0, 0.5f);
            face.rectTransform.pivot = new Vector2(0, 0.5f);
            // Slots start at 8, 92, 176 and 260. The last ends at 336, which leaves the right
            // margin of 8 in a row of 344.
            face.rectTransform.anchoredPosition = new Vector2(8 + i * (SlotSize + 8), 0);
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            // A for loop has one variable for all its passes, so the handler needs its own copy.
            // Capturing i directly would make every slot call ChooseSlot(4). Positions count from
            // 0, while the object names and the printed numbers count from 1.
            int pos = i;
            button.onClick.AddListener(() => bar.ChooseSlot(pos));

            var icon = UIBuild.Element("Icon", face.transform, new Vector2(SlotSize - 10, SlotSize - 10)).gameObject.AddComponent<RawImage>();
            icon.raycastTarget = false;
            var number = UIBuild.Label("Number", face.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, UITheme.White, TextAnchor.UpperLeft, new Vector2(20, 20));
            number.raycastTarget = false;
            number.rectTransform.anchorMin = number.rectTransform.anchorMax = new Vector2(0, 1);
            number.rectTransform.pivot = new Vector2(0, 1);
            number.rectTransform.anchoredPosition = new Vector2(5, -3);

            var slot = face.gameObject.AddComponent<BlockUIItem>();
            slot.Button = button;
            slot.renderCam = iconCamera;
            slots[i] = slot;
        }

        // The mark is 84 wide against a slot of 76, so when centred on a slot it shows a rim of 4
        // on each side. Only its rectangle goes to the bar, which is enough to move it.
        var mark = UIBuild.Panel("Selected", row.transform, new Vector4(1f, 0.83f, 0.35f, 0.7f), new Vector2(SlotSize + 8, SlotSize + 8));
        mark.raycastTarget = false;
        bar.selectionMark = mark.rectTransform;
        bar.selectionButtons = slots;
        bar.playerController = controller;
        // The row's parent is the canvas, so the block records are created beside the row, not
        // among its slots.
        bar.blockObjs = BlockRecords.Create(row.transform.parent);
        return bar;
    }

    /// <summary>
    /// The name serves twice: it labels the object and becomes buttonName, the identity of the
    /// button, so changing it changes more than the hierarchy. The visible text is the separate
    /// label argument.
    /// </summary>
    private static TouchButton Control(Transform parent, string name, string label, Vector2 fromBottomRight, bool repeat)
    {
        var face = UIBuild.Panel(name + " Control", parent, ControlFace, new Vector2(96, 96));
        face.sprite = UIArt.Disc;
        face.rectTransform.anchorMin = face.rectTransform.anchorMax = new Vector2(1, 0);
        face.rectTransform.anchoredPosition = fromBottomRight;
        var text = UIBuild.Label("Text", face.transform, label, 20, UITheme.White);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var control = face.gameObject.AddComponent<TouchButton>();
        control.buttonName = name;
        control.repeatWhileHeld = repeat;
        return control;
    }

    /// <summary>
    /// Looks like the other controls but holds a state, so it is a Toggle. The gold disc has the
    /// size of the face and is given to the toggle as its graphic, to mark the on state. It sits
    /// 140 above Dig in the same column.
    /// </summary>
    private static Toggle FlyToggle(Transform parent)
    {
        var face = UIBuild.Panel("Fly Control", parent, ControlFace, new Vector2(96, 96));
        face.sprite = UIArt.Disc;
        face.rectTransform.anchorMin = face.rectTransform.anchorMax = new Vector2(1, 0);
        face.rectTransform.anchoredPosition = new Vector2(-200, 320);
        var on = UIBuild.Panel("On", face.transform, new Vector4(UITheme.Gold.X, UITheme.Gold.Y, UITheme.Gold.Z, 0.55f), new Vector2(96, 96));
        on.sprite = UIArt.Disc;
        on.raycastTarget = false;
        var text = UIBuild.Label("Text", face.transform, "Fly", 20, UITheme.White);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var toggle = face.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        toggle.graphic = on;
        return toggle;
    }
}
