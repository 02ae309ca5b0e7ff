/*
 * Creates the tutorial's canvas and its Tutorial component, then connects them to the running game
 * in two stages. Add builds the panels, cards and hints while the component's object is inactive,
 * wires in the player's controls if they are given, and only then switches the object on.
 * UseInventory comes after Add, because it fills the holders and pointers that LessonHolders
 * leaves empty, through Lend and Aim. The class keeps no state between calls: the Tutorial holds
 * the references, and game actions reach it as delegates, so it needs no knowledge of the movement
 * or inventory code behind them.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Builds the tutorial's own interface: the two dimming panels and, over them, one highlighted
/// control per step with its hint naming the keys and mouse buttons, then wires the tutorial to
/// the player's camera and the world's colliders.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Below the settings, the loading overlay and the message box.</summary>
    public const int SortingOrder = 90;

    /// <summary>
    /// The alpha of 0.62 leaves the interface beneath visible, only darkened.
    /// </summary>
    private static readonly Vector4 Dim = new(0.01f, 0.02f, 0.05f, 0.62f);
    /// <summary>
    /// The three shades go together to ChunkyButton, in the cards and in the movement pad, so
    /// change them as a set.
    /// </summary>
    private static readonly Vector4 Blue = new(0.25f, 0.45f, 0.75f, 1);
    private static readonly Vector4 BlueDark = new(0.14f, 0.27f, 0.50f, 1);
    private static readonly Vector4 BlueLight = new(0.45f, 0.65f, 0.92f, 1);

    /// <summary>
    /// Without playerParts the tutorial keeps the plain camera ray set in Build, and the delegates
    /// that stop or lock the player are not assigned here. The returned tutorial is already
    /// switched on.
    /// </summary>
    public static Tutorial Add(Scene scene, GameObject player, Camera camera, GameObject? normalInterface, PlayerParts? playerParts = null)
    {
        UIArt.RegisterAll();
        // The caller's active scene is remembered here and put back in the finally block, so a
        // failure halfway through the build does not leave later code working in the wrong scene.
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        try
        {
            var t = Build(player, camera, normalInterface);
            if (playerParts != null)
            {
                WirePlayer(t, playerParts);
            }
            // Switched on once every reference is set: it starts the first run's lessons from there.
            t.gameObject.SetActive(true);
            return t;
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    private static Tutorial Build(GameObject player, Camera camera, GameObject? normalInterface)
    {
        var canvas = UITheme.ScreenCanvas("Tutorial Canvas", SortingOrder);
        canvas.gameObject.SetActive(false);
        var holder = new GameObject("Tutorial");
        // The object is switched off before the component is added, so the tutorial cannot start
        // while its references are still null; Add switches it on at the end.
        holder.SetActive(false);
        var t = holder.AddComponent<Tutorial>();
        t.player = player;
        t.mainCamera = camera;
        t.tutorialCanvas = canvas.gameObject;
        t.screenSpaceCanvas = normalInterface;
        // A fallback for a build without player parts. Clearing the player's bit from the target
        // mask keeps the ray, which starts at the camera, from hitting the player. The second
        // argument, whether a block is being placed, is ignored here; WirePlayer replaces the
        // delegate with one that uses it.
        t.forwardRayHits = (distance, _) => Physics.Raycast(camera.transform.position, camera.transform.forward, out RaycastHit _, distance, Layers.TargetMask & ~(1 << Layers.Player));
        var root = canvas.transform;

        // The dimming panels are created before the controls and holders so that those lie over
        // them; moving these lines further down would put the dimming on top.
        t.controlsDarkPanel = DimPanel(root, "Controls Dark Panel");
        t.inventoryDarkPanel = DimPanel(root, "Inventory Dark Panel");
        // Over the real interface, the dimmed parts take no clicks: only the lent ones above it do.
        t.inventoryDarkPanel.GetComponent<Image>()!.raycastTarget = true;
        var controls = UIBuild.Stretched("Tutorial Player Controls", root);
        // Both fields name the same object, so hiding one hides the other, along with the cards
        // beneath it.
        t.touchControlPanel = controls.gameObject;
        t.tutorialPlayerControls = controls.gameObject;

        // Looks a control up by its label and throws if no row carries it, so renaming a label in
        // ControlRow breaks the build of the tutorial until the texts here follow.
        string Keys(string label) => KeyText(ControlRow.All.First(r => r.Label == label));
        // Keeps only the first of several bindings, to hold the four-way movement hint short: a
        // text such as "W, Up" gives "W", and a text without a comma is kept whole.
        string First(string label) => Keys(label).Split(", ")[0];
        t.dPad = DPad(controls.transform, $"Move: {First("Forward")} {First("Left")} {First("Back")} {First("Right")}");
        // Cards near the right edge take their hint on the left. This text has 29 characters, so
        // its box is 402.5 wide; centred over a pad only 200 from the edge, it would run off the
        // screen.
        t.cameraPad = Card(controls.transform, "Camera Pad", "LOOK", new Vector2(200, 200), new Vector2(1, 0.5f), new Vector2(-200, 40), "Move the mouse to look around", left: true);
        t.jumpButton = Card(controls.transform, "Jump Button", "JUMP", new Vector2(130, 130), new Vector2(1, 0), new Vector2(-140, 170), $"Jump: {Keys("Jump")}", left: true);

        // Place sits at height 330 and dig at 180, each 90 high, so the two do not overlap. The
        // ride button uses dig's position and the jump button nearly the same one, so those are
        // not meant to be seen together.
        t.placeButton = Card(controls.transform, "Place Button", "PLACE", new Vector2(150, 90), new Vector2(1, 0), new Vector2(-150, 330), $"Place a block: {Keys("Place")}", left: true);
        t.digButton = Card(controls.transform, "Dig Button", "DIG", new Vector2(150, 90), new Vector2(1, 0), new Vector2(-150, 180), $"Remove a block: {Keys("Dig")}", left: true);
        t.loveButton = Card(controls.transform, "Love Button", "CHEER", new Vector2(170, 90), new Vector2(0.5f, 0), new Vector2(0, 170), "Click to cheer your dragon up");
        t.loveButton.GetComponent<Button>()?.onClick.AddListener(t.LoveClicked);
        t.loveButton.AddComponent<PointerWanted>();
        // Meter also stores its fill image in t.happinessMeter, the part that shows progress; the
        // object returned here is the whole bar with its hint.
        t.happiness = Meter(controls.transform, t);
        t.rideButton = Card(controls.transform, "Ride Button", "RIDE", new Vector2(170, 90), new Vector2(1, 0), new Vector2(-150, 180), "Click to ride your dragon", left: true);
        t.rideButton.GetComponent<Button>()?.onClick.AddListener(t.RideClicked);
        t.rideButton.AddComponent<PointerWanted>();

        // The lent interface parts and their hints, over the lessons' own controls.
        LessonHolders(root, t);

        var done = UIBuild.Element("Completed Tutorial", root, new Vector2(900, 200));
        // The position is set on the parent of the returned label, so that everything under that
        // parent, not the label alone, moves up by 30.
        UITheme.ShadowedLabel("Title", done.transform, "TUTORIAL COMPLETE!", 64, UITheme.Gold, new Vector2(900, 90), 4).transform.parent!.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 30);
        var sub = UIBuild.Label("Sub", done.transform, "Have fun building!", 30, UITheme.White, TextAnchor.MiddleCenter, new Vector2(900, 50));
        sub.rectTransform.anchoredPosition = new Vector2(0, -50);
        t.completedTutorial = done.gameObject;

        var hint = UIBuild.Label("Skip Hint", root, "Tutorial  ·  Esc skips it", 20, UITheme.Mist, TextAnchor.MiddleCenter, new Vector2(500, 30));
        // Anchored to the top centre. This label is missing from the list hidden below, so it
        // shows for as long as the canvas does, whatever the step.
        hint.rectTransform.anchorMin = hint.rectTransform.anchorMax = new Vector2(0.5f, 1);
        hint.rectTransform.anchoredPosition = new Vector2(0, -24);

        // The steps' parts start hidden, so this must come after they have all been created. The
        // null check matters: dragonToggle, for one, gets its object only in UseInventory. A new
        // step's control belongs in this list too, or it shows from the start.
        foreach (var o in new[] { t.dPad, t.cameraPad, t.jumpButton, t.quickBar, t.inventory, t.menuSelect, t.menuBlockSelect, t.inventoryBlockSelect, t.quickBarButtonOne, t.placeButton, t.digButton, t.loveButton, t.happiness, t.rideButton, t.completedTutorial, t.dragonSelection, t.dragonToggle, t.controlsDarkPanel, t.inventoryDarkPanel })
        {
            o?.SetActive(false);
        }
        return t;
    }

    /// <summary>The tutorial drives the player's own controls, rays and reach.</summary>
    private static void WirePlayer(Tutorial t, PlayerParts parts)
    {
        var movement = parts.Movement;
        var input = parts.Input;
        // Takes the topmost ancestor of the quick bar, so that switching playerControls affects
        // the whole interface tree and not just the bar.
        t.playerControls = RootOf(parts.Hud.QuickBar.transform).gameObject;
        // The block in the hand stays hidden until the lesson that places it.
        t.blockHolder = parts.Controller.blockHolder?.gameObject;
        t.blockPlaceDistance = movement.blockPlaceDistance;
        t.blockDigDistance = movement.blockDigDistance;
        t.setControlsEnabled = on => movement.controlsEnabled = on;
        // Clears movement and jumping that were already requested; setControlsEnabled only writes
        // a flag and leaves these values as they are.
        t.stopPlayer = () =>
        {
            movement.moveDir = Vector3.Zero;
            movement.moveRequest = Vector3.Zero;
            movement.jumping = false;
        };
        // Replaces the camera ray from Build with the player's own, and passes on whether the ray
        // is for placing. Only hit or miss is reported; the hit itself is dropped.
        t.forwardRayHits = (distance, place) => input.RaycastForwardWithoutSelf(distance, out _, place);
    }

    /// <summary>
    /// Climbs until there is no parent; a transform without one is its own root.
    /// </summary>
    private static Transform RootOf(Transform t)
    {
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t;
    }

    /// <summary>The keys of a control as a player reads them: "right mouse button" rather than MouseRight.</summary>
    public static string KeyText(ControlRow row) => row.Describe(InputBindings.Current)
        .Replace("MouseLeft", "the left mouse button", StringComparison.Ordinal)
        .Replace("MouseRight", "the right mouse button", StringComparison.Ordinal)
        .Replace("MouseMiddle", "the middle mouse button", StringComparison.Ordinal);

    /// <summary>
    /// A full-screen panel that lets clicks through. Build turns raycastTarget back on for the
    /// inventory panel alone.
    /// </summary>
    private static GameObject DimPanel(Transform root, string name)
    {
        var dim = UIBuild.Panel(name, root, Dim);
        dim.rectTransform.Stretch();
        dim.raycastTarget = false;
        return dim.gameObject;
    }

    /// <summary>A highlighted control: a button face and, tagged as tutorial graphics, a pointing hint naming its keys.</summary>
    private static GameObject Card(Transform parent, string name, string face, Vector2 size, Vector2 anchor, Vector2 position, string hintText, bool left = false)
    {
        // The last argument follows the button's height up to a limit of 34: a height of 90 gives
        // 30.6, while 130 would give 44.2 and is cut to 34.
        var b = UITheme.ChunkyButton(name, parent, face, size, Blue, BlueDark, BlueLight, Math.Min(size.Y * 0.34f, 34));
        b.rectTransform.anchorMin = b.rectTransform.anchorMax = anchor;
        b.rectTransform.anchoredPosition = position;
        if (left)
        {
            // The gap runs from the button's centre, so half its width is added to the 24 of free
            // space; the branch below does the same with half the height.
            HintLeft(b.transform, hintText, size.X / 2 + 24);
        }
        else
        {
            Hint(b.transform, hintText, new Vector2(0, size.Y / 2 + 52));
        }
        return b.gameObject;
    }

    /// <summary>
    /// Estimates the width from the character count, as the text is not measured: 18 characters
    /// give 18 × 12.5 + 40 = 265. Up to 12 characters the minimum of 200 applies. HintLeft relies
    /// on the same figure as HintBack, so both must call this method.
    /// </summary>
    private static float HintWidth(string text) => Math.Max(200, text.Length * 12.5f + 40);

    /// <summary>A hint above its control, pointing down at it.</summary>
    private static void Hint(Transform parent, string text, Vector2 at)
    {
        var back = HintBack(parent, text);
        back.rectTransform.anchoredPosition = at;
        var arrow = UIBuild.Label("Arrow", back.transform, "▼", 28, HintColour, TextAnchor.MiddleCenter, new Vector2(40, 34));
        // The box is 50 high and the arrow 34, so at 38 below the centre the arrow overlaps the
        // box by 4 and the two look joined. Pointed uses the same numbers.
        arrow.rectTransform.anchoredPosition = new Vector2(0, -38);
    }

    /// <summary>A hint to the left of its control, pointing right at it (for controls at the screen's right edge).</summary>
    private static void HintLeft(Transform parent, string text, float gap)
    {
        var back = HintBack(parent, text);
        // Moves the box left by the gap, half its own width and 20 for the arrow. For the 200-wide
        // camera pad the gap is 124 and the box 402.5 wide, so its centre lands at -345.25 and its
        // right edge at -144, which is 44 clear of the pad.
        back.rectTransform.anchoredPosition = new Vector2(-(gap + HintWidth(text) / 2 + 20), 0);
        var arrow = UIBuild.Label("Arrow", back.transform, "▶", 28, HintColour, TextAnchor.MiddleCenter, new Vector2(34, 40));
        arrow.rectTransform.anchorMin = arrow.rectTransform.anchorMax = new Vector2(1, 0.5f);
        arrow.rectTransform.anchoredPosition = new Vector2(18, 0);
    }

    private static readonly Vector4 HintColour = new(1f, 0.83f, 0.35f, 0.95f);

    /// <summary>
    /// The shared body of all hints. The tag marks it as a tutorial graphic, and raycastTarget is
    /// off so that the box does not take clicks meant for what it covers.
    /// </summary>
    private static Image HintBack(Transform parent, string text)
    {
        var back = UIBuild.Panel("Hint", parent, HintColour, new Vector2(HintWidth(text), 50));
        back.gameObject.tag = Tutorial.TutorialGraphicsTag;
        back.raycastTarget = false;
        var label = UIBuild.Label("Text", back.transform, text, 22, UITheme.Ink, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        label.fontStyle = FontStyle.Bold;
        // The text stays on one line, so the box must be wide enough for it; that is why HintWidth
        // grows with the length.
        label.wrap = false;
        return back;
    }

    private static GameObject DPad(Transform parent, string hint)
    {
        var pad = UIBuild.Element("DPad", parent, new Vector2(230, 230));
        pad.anchorMin = pad.anchorMax = Vector2.Zero;
        pad.anchoredPosition = new Vector2(190, 180);
        foreach (var (label, at) in new[] { ("▲", new Vector2(0, 75)), ("▼", new Vector2(0, -75)), ("◀", new Vector2(-75, 0)), ("▶", new Vector2(75, 0)) })
        {
            var b = UITheme.ChunkyButton("Arrow " + label, pad.transform, label, new Vector2(72, 72), Blue, BlueDark, BlueLight, 30);
            b.rectTransform.anchoredPosition = at;
        }
        // The pad's centre is only 190 from the left edge, so the hint is shifted 40 to the right.
        // Its centre is then at 230, which leaves room for a box 460 wide, or about 33 characters.
        Hint(pad.transform, hint, new Vector2(40, 175));
        return pad.gameObject;
    }

    /// <summary>
    /// The lessons on the block menu use the real quick bar, inventory button and inventory panel:
    /// each step lends them to a holder above the dimming (<see cref="TutorialBorrow"/>) and points
    /// a hint at the part to use. The holders lend nothing until <see cref="UseInventory"/> names the parts.
    /// </summary>
    private static void LessonHolders(Transform root, Tutorial t)
    {
        t.inventory = Holder(root, "Inventory");
        t.inventoryBlockSelect = Holder(root, "Inventory Block Select");
        t.dragonSelection = Holder(root, "Dragon Selection");
        t.quickBar = Holder(root, "Quick Bar");
        // This object, like the two made below, is a plain layer with no TutorialBorrow: it only
        // points at a part that stays in its place or is lent by another holder.
        t.quickBarButtonOne = UIBuild.Stretched("Quick Bar Button One", root).gameObject;
        t.menuSelect = UIBuild.Stretched("Menu Select", root).gameObject;
        // While the first of these shows, the pointer is free to click (the open panel frees it after).
        t.menuSelect.AddComponent<PointerWanted>();
        t.menuBlockSelect = UIBuild.Stretched("Menu Block Select", root).gameObject;

        // Looked up by Name, unlike the labels used in Build, and it also throws if the row is
        // missing.
        string inventoryKey = KeyText(ControlRow.All.First(r => r.Name == "Inventory")).Split(", ")[0];
        Pointed(t.menuSelect.transform, $"Open the block menu: click it or press {inventoryKey}");
        Pointed(t.menuBlockSelect.transform, "Choose a block from the quick bar: click it or press 1");
        Pointed(t.inventoryBlockSelect.transform, "Click a block to put it in slot 1");
        Pointed(t.dragonSelection.transform, "Choose your dragon");
        var frame = UIBuild.Element("Frame", t.quickBarButtonOne.transform, new Vector2(80, 80));
        frame.gameObject.tag = Tutorial.TutorialGraphicsTag;
        frame.gameObject.AddComponent<TutorialPointer>().side = TutorialPointer.Side.Around;
        frame.gameObject.GetComponent<TutorialPointer>()!.gap = 6;
        // Each pair of anchors spans one side of the frame: bottom, top, left, right. The
        // sizeDelta of 6 adds to that span, so on an 80-wide frame the bottom edge is 86 by 6,
        // which closes the corners, and the edges follow the frame when it changes size.
        foreach (var (min, max) in new[] { (Vector2.Zero, new Vector2(1, 0)), (new Vector2(0, 1), Vector2.One), (Vector2.Zero, new Vector2(0, 1)), (new Vector2(1, 0), Vector2.One) })
        {
            var edge = UIBuild.Panel("Edge", frame.transform, HintColour);
            edge.raycastTarget = false;
            edge.rectTransform.anchorMin = min;
            edge.rectTransform.anchorMax = max;
            edge.rectTransform.sizeDelta = new Vector2(6, 6);
        }
    }

    private static GameObject Holder(Transform root, string name)
    {
        var holder = UIBuild.Stretched(name, root);
        holder.gameObject.AddComponent<TutorialBorrow>();
        return holder.gameObject;
    }

    /// <summary>A hint pointing down at whatever its <see cref="TutorialPointer"/> is given.</summary>
    private static void Pointed(Transform parent, string text)
    {
        // The hint has no place of its own: its pointer has no target until Aim gives it one.
        var back = HintBack(parent, text);
        var arrow = UIBuild.Label("Arrow", back.transform, "▼", 28, HintColour, TextAnchor.MiddleCenter, new Vector2(40, 34));
        arrow.rectTransform.anchoredPosition = new Vector2(0, -38);
        back.gameObject.AddComponent<TutorialPointer>().gap = 40;
    }

    /// <summary>
    /// Points the lessons at the real quick bar and inventory: which element each holder lends and
    /// which part each hint points at, and the presses that finish the steps.
    /// </summary>
    public static void UseInventory(Tutorial t, InventoryParts inventory, QuickBar bar)
    {
        // Needs a tutorial already built by Add. Lend and Aim skip a missing holder without an
        // error, so calling this too early would leave the lessons pointing at nothing.
        var inv = inventory.Controller;
        Lend(t.quickBar, bar.gameObject);
        Lend(t.inventory, inventory.OpenButton.gameObject);
        // The same panel is lent to two holders, one for the block lesson and one for the dragon
        // lesson.
        Lend(t.inventoryBlockSelect, inventory.Panel);
        Lend(t.dragonSelection, inventory.Panel);
        // A bar without buttons gives null here, and the slot's hints, drawing and block event
        // below are then left without effect.
        var slotOne = bar.selectionButtons.Length > 0 ? bar.selectionButtons[0] : null;
        // Reads the button at each call, so a button that the slot receives later is still found.
        RectTransform? SlotOne() => slotOne?.Button?.gameObject.GetComponent<RectTransform>();
        Aim(t.menuSelect, () => inventory.OpenButton.rectTransform);
        Aim(t.menuBlockSelect, SlotOne);
        Aim(t.quickBarButtonOne, SlotOne);
        // A function rather than a fixed target: the answer changes as the bar fills and as blocks
        // are unlocked.
        Aim(t.inventoryBlockSelect, () => FirstBlockNotInBar(inv, bar));
        Aim(t.dragonSelection, () => inv.ponyButtons.TryGetValue(Creature.CreatureType.SpyroDragon, out var b) ? b.gameObject.GetComponent<RectTransform>() : null);
        t.dragonToggle = inventory.Tabs["Dragons"].gameObject;

        t.inventoryOpen = () => inv.IsOpen;
        t.toggleInventory = () =>
        {
            // Told before the panel moves: no advert comes before it in a lesson.
            inv.isTutorial = t.IsRunning;
            inv.ToggleInventory();
        };
        t.showInventory = shown =>
        {
            // Only the canvas component is switched, so the inventory's objects stay active while
            // they are out of sight.
            if (inventory.Canvas != null)
            {
                inventory.Canvas.enabled = shown;
            }
        };
        t.drawBlockRender = _ =>
        {
            if (slotOne?.Button is Selectable button)
            {
                inv.GetBlockRender(button, 0);
            }
        };
        t.drawCreatureRender = _ =>
        {
            // Drawing needs both the dragon's button and its parent as the page; while either is
            // missing, nothing is drawn.
            if (inv.ponyButtons.TryGetValue(Creature.CreatureType.SpyroDragon, out var button) && button.transform.parent is Transform page)
            {
                inv.GetCreatureRender(Creature.CreatureType.SpyroDragon, page, button);
            }
        };
        inventory.OpenButton.onClick.AddListener(t.MenuClicked);
        bar.SlotChosen += pos =>
        {
            // Positions count from zero, so this is slot 1, the one the hint names; choosing
            // another slot does not finish the step.
            if (pos == 0)
            {
                t.MenuBlockClicked();
            }
        };
        // The inventory's own set-up fills the bar too: only a block chosen once it is done counts.
        if (slotOne != null)
        {
            slotOne.BlockSet += _ =>
            {
                // Checked when the event arrives, not when the handler is added, so set-up may
                // finish after this method has run.
                if (inv.SetupDone)
                {
                    t.InventoryBlockChosen();
                }
            };
        }
        // Assigned, not added, so it replaces an earlier handler. True tells the caller that the
        // tutorial has used the press; outside the dragon step it returns false and leaves the
        // press to the inventory.
        inv.creaturePressTaken = _ =>
        {
            if (t.tutorialState != Tutorial.TutorialStates.SelectDragon)
            {
                return false;
            }
            t.DragonClicked();
            return true;
        };
        t.Entered += state =>
        {
            // The inventory holds its own copy of the flag, so it is refreshed at each state the
            // tutorial enters, including the one that ends it.
            inv.isTutorial = t.IsRunning;
            if (state == Tutorial.TutorialStates.SelectInventoryBlock)
            {
                // A tap fills the chosen slot: slot 1, on the page of the blocks a new player has.
                bar.SelectBlockPress(0);
                inventory.Tabs["Basic"].isOn = true;
            }
        };
        // Add switches the tutorial on before this method runs, so a state entered by then had no
        // handler here. The flag is set by hand for that case, and the real inventory is hidden if
        // lessons are under way.
        inv.isTutorial = t.IsRunning;
        if (t.IsRunning)
        {
            t.showInventory(false);
        }
    }

    /// <summary>The first unlocked block of the catalogue that the quick bar does not hold yet.</summary>
    private static RectTransform? FirstBlockNotInBar(InventoryController inv, QuickBar bar)
    {
        // Goes through the catalogue in its order. Beyond being unlocked, a block must be of the
        // Basic category, the page opened for this step, and have a button to point at. An empty
        // slot matches no block. The result is null when no block qualifies.
        foreach (var entry in inv.blockObjs)
        {
            if (entry.category == BlockObj.BlockCategory.Basic && entry.CheckIfUnlocked()
                && !bar.selectionButtons.Any(s => s.CurrentBlock?.type == entry.type)
                && inv.blockButtons.TryGetValue(entry.type, out var button))
            {
                return button.gameObject.GetComponent<RectTransform>();
            }
        }
        return null;
    }

    /// <summary>
    /// Does nothing if the holder is null or has no TutorialBorrow.
    /// </summary>
    private static void Lend(GameObject? holder, GameObject item)
    {
        if (holder?.GetComponent<TutorialBorrow>() is TutorialBorrow borrow)
        {
            borrow.item = item;
        }
    }

    private static void Aim(GameObject? holder, Func<RectTransform?> target)
    {
        if (holder == null)
        {
            return;
        }
        var pointers = new List<TutorialPointer>();
        // The true includes inactive children. It is needed because Build leaves the holders
        // hidden, and a search of active objects alone could miss their pointers.
        holder.GetComponentsInChildren(pointers, true);
        foreach (var p in pointers)
        {
            // All pointers under the holder share the function itself, not its present result, so
            // the part may be created or changed later.
            p.target = target;
        }
    }

    private static GameObject Meter(Transform parent, Tutorial t)
    {
        var track = UIBuild.Panel("Happiness", parent, new Vector4(1, 1, 1, 0.2f), new Vector2(420, 26));
        track.rectTransform.anchorMin = track.rectTransform.anchorMax = new Vector2(0.5f, 0);
        track.rectTransform.anchoredPosition = new Vector2(0, 300);
        var fill = UIBuild.Panel("Fill", track.transform, new Vector4(0.95f, 0.35f, 0.55f, 1), Vector2.Zero);
        fill.rectTransform.Stretch();
        // A filled image shows only the share given by fillAmount, so the bar grows by changing
        // that one number from 0 to 1 while its rectangle keeps covering the track.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        t.happinessMeter = fill;
        Hint(track.transform, "Your dragon's happiness grows", new Vector2(0, 60));
        return track.gameObject;
    }
}
