/*
 * Runs the tutorial as a state machine: StateStart sets the scene for a step, Step polls that
 * step's condition once a frame, and FindNextState looks up the successor and calls StateStart
 * again. Steps finished by a click go through the listeners, which only raise changeState; the
 * next Step clears the flag and moves on. The steps share timer, the look sums and the remembered
 * position, so a step that measures something resets it on entry. Player controls switched off in
 * one step stay off until a later step, a click listener or Skip turns them on.
 */
using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>What each step shows on entry, and what it waits for each frame.</summary>
public partial class Tutorial
{
    /// <summary>Told whenever a step begins (the hint line and tests follow it).</summary>
    public event Action<TutorialStates>? Entered;

    /// <summary>
    /// Sets the state first and raises Entered last, so a listener finds tutorialState current and
    /// the step's objects already switched. Objects a case doesn't touch keep what earlier steps
    /// left.
    /// </summary>
    public void StateStart(TutorialStates state)
    {
        tutorialState = state;
        // The common starting point of a step is dimmed controls and a bright inventory; cases
        // that need something else override it below, so this must run before the switch.
        if (state is not (TutorialStates.None or TutorialStates.Start))
        {
            controlsDarkPanel?.SetActive(true);
            inventoryDarkPanel?.SetActive(false);
        }
        switch (state)
        {
            case TutorialStates.None:
                ShowNormalInterface(true);
                blockHolder?.SetActive(true);
                break;
            case TutorialStates.Complete:
                // Later siblings are drawn on top, so the closing message is not covered by other
                // canvases under the same parent.
                tutorialCanvas?.transform.SetAsLastSibling();
                completedTutorial?.SetActive(true);
                controlsDarkPanel?.SetActive(false);
                inventoryDarkPanel?.SetActive(false);
                timer = 0;
                break;
            case TutorialStates.Movement:
                touchControlPanel?.SetActive(true);
                dPad?.SetActive(true);
                break;
            case TutorialStates.Camera:
                cameraPad?.SetActive(true);
                // Mouse movement from before this step must not count towards the drag, so both
                // the sums and their start go back to zero.
                lookX = lookY = 0;
                cameraTouch = false;
                cameraStartAxisX = cameraStartAxisY = 0;
                break;
            case TutorialStates.Jump:
                jumpButton?.SetActive(true);
                break;
            case TutorialStates.Menu:
                Show(quickBar, inventory, menuSelect);
                InventoryDimming();
                showInventory?.Invoke(true);
                break;
            case TutorialStates.SelectMenuBlock:
                Show(menuBlockSelect, quickBar, inventory);
                screenSpaceCanvas?.SetActive(false);
                InventoryDimming();
                showInventory?.Invoke(true);
                if (menuBlockSelect != null)
                {
                    drawBlockRender?.Invoke(menuBlockSelect);
                }
                break;
            case TutorialStates.SelectInventoryBlock:
                // The panel is lent above the dimming first, then opened where it stands.
                inventoryBlockSelect?.SetActive(true);
                menuBlockSelect?.SetActive(false);
                controlsDarkPanel?.SetActive(false);
                playerControls?.SetActive(false);
                inventoryDarkPanel?.SetActive(true);
                // Only moves the dimming panel in the sibling order; the quick bar and inventory
                // then draw over it and stay bright.
                PutDimmingBehind(quickBar, inventory);
                showInventory?.Invoke(true);
                // The player may already have opened the panel in the Menu step; OpenInventory
                // checks first, where a plain toggle would close it.
                OpenInventory(true);
                quickBarButtonOne?.SetActive(true);
                menuSelect?.SetActive(false);
                break;
            case TutorialStates.PlaceBlock:
                Hide(inventory, inventoryBlockSelect, quickBarButtonOne);
                OpenInventory(false);
                showInventory?.Invoke(false);
                Show(placeButton, blockHolder);
                TiltCamera(45);
                // Must come before PutPlayer, or the spot remembered would be the lesson's
                // platform. The end of RemoveBlock, or a skip, takes the player back.
                RememberPosition();
                PutPlayer(PlacePosition, PlaceRotation);
                // Keeps the player on the platform through both this step and RemoveBlock, which
                // relies on the position and tilt set here.
                setControlsEnabled?.Invoke(false);
                break;
            case TutorialStates.RemoveBlock:
                digButton?.SetActive(true);
                placeButton?.SetActive(false);
                jumpButton?.SetActive(false);
                quickBar?.SetActive(false);
                break;
            case TutorialStates.SelectDragon:
                Show(dragonSelection, quickBar, inventory);
                screenSpaceCanvas?.SetActive(false);
                dPad?.SetActive(false);
                InventoryDimming();
                showInventory?.Invoke(true);
                OpenInventory(true);
                dragonToggle?.SetActive(true);
                if (dragonToggle?.GetComponent<Toggle>() is Toggle dragonsTab)
                {
                    dragonsTab.isOn = true;
                }
                setControlsEnabled?.Invoke(false);
                if (dragonSelection != null)
                {
                    drawCreatureRender?.Invoke(dragonSelection);
                }
                break;
            case TutorialStates.Happiness:
                // The lesson stays where the player is (a fixed spot of some other world would be
                // open sea here): the view levels and the dragon comes to stand in front of it.
                if (mainCamera != null)
                {
                    // TiltCamera keeps yaw and roll, so clearing the rotation first leaves a pitch
                    // of 25 degrees and nothing else.
                    mainCamera.transform.localRotation = Quaternion.Identity;
                }
                // Looking a little down, at the dragon rather than over it.
                TiltCamera(DragonLookDown);
                // Null when placeCreature is not wired or gives no setter; the HappinessBar step
                // then fills only the on-screen meter.
                setHappiness = placeCreature?.Invoke(InFront(DragonDistance));
                OpenInventory(false);
                Hide(quickBar, inventory, dragonSelection, screenSpaceCanvas, worldSpaceCanvas, dPad);
                showInventory?.Invoke(false);
                controlsDarkPanel?.SetActive(true);
                inventoryDarkPanel?.SetActive(false);
                loveButton?.SetActive(true);
                setControlsEnabled?.Invoke(false);
                break;
            case TutorialStates.HappinessBar:
                happiness?.SetActive(true);
                timer = 0;
                break;
            case TutorialStates.Ride:
                rideButton?.SetActive(true);
                break;
        }
        // Entering None before OnEnable has set started is not logged; other entries are.
        if (state != TutorialStates.None || started)
        {
            Log.Info($"Tutorial: {state}");
        }
        Entered?.Invoke(state);
    }

    /// <summary>
    /// Set on entering Happiness and called with the fill, 0 to 1, in each frame of HappinessBar.
    /// </summary>
    private Action<float>? setHappiness;

    /// <summary>One frame of the step in force.</summary>
    public void Step(float deltaTime)
    {
        switch (tutorialState)
        {
            case TutorialStates.Complete:
                // The time is tested before it is added: at 0.5 s a frame, a timer of 2.5 gives
                // 3.0, which is not over the limit, so the message closes a frame later.
                if (timer + deltaTime > CompleteSeconds)
                {
                    completedTutorial?.SetActive(false);
                    if (mainCamera != null)
                    {
                        // Undoes the downward tilt that the PlaceBlock or Happiness step gave the
                        // camera.
                        mainCamera.transform.localRotation = Quaternion.Identity;
                    }
                    timer = 0;
                    StateStart(TutorialStates.None);
                    // Leaves before the addition below, so timer stays at zero for the next step
                    // that uses it.
                    return;
                }
                timer += deltaTime;
                break;
            case TutorialStates.Movement:
                // Movement along one axis, in either direction, is enough to finish the step for
                // both axes.
                if (MathF.Abs(Input.GetAxis("Horizontal")) > AxisThreshold || MathF.Abs(Input.GetAxis("Vertical")) > AxisThreshold)
                {
                    removedControls.Add("Horizontal");
                    removedControls.Add("Vertical");
                    dPad?.SetActive(false);
                    Done(dPad, TutorialStates.Movement);
                }
                break;
            case TutorialStates.Camera:
                // The look axes are the mouse's movement this frame: the drag is their sum since the step began.
                lookX += Input.GetAxis("Mouse X");
                lookY += Input.GetAxis("Mouse Y");
                bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
                if (held && !cameraTouch)
                {
                    cameraTouch = true;
                    // This frame's movement is already in the sum, so it is taken off again to
                    // make the drag include it. With a sum of 3 before the press and a move of 2,
                    // lookX is 5, the start is 3 and the drag is 2.
                    cameraStartAxisX = lookX - Input.GetAxis("Mouse X");
                    cameraStartAxisY = lookY - Input.GetAxis("Mouse Y");
                }
                // The distance is net, so 3 right and then 3 left comes to 0. Before the first
                // press the start is 0, which lets plain mouse movement finish the step too.
                if ((cameraTouch || !held) && (MathF.Abs(lookX - cameraStartAxisX) > CameraThreshold || MathF.Abs(lookY - cameraStartAxisY) > CameraThreshold))
                {
                    removedControls.Add("Mouse X");
                    removedControls.Add("Mouse Y");
                    // The player's controls stay off until the Jump step finishes; that step reads
                    // the jump button from Input directly, so it can still be completed.
                    setControlsEnabled?.Invoke(false);
                    // No touch pad stays behind on the desktop: the highlight goes with its step.
                    cameraPad?.SetActive(false);
                    Done(cameraPad, TutorialStates.Camera);
                }
                else if (!held)
                {
                    // Lets the next press begin a new drag from where the sums then stand.
                    cameraTouch = false;
                }
                break;
            case TutorialStates.Jump:
                if (Input.GetButtonDown("Jump"))
                {
                    jumpButton?.SetActive(false);
                    removedControls.Add("Jump");
                    setControlsEnabled?.Invoke(true);
                    Done(jumpButton, TutorialStates.Jump);
                }
                break;
            // Must stand before the shared Menu case below. Without the changeState test, an open
            // panel would match here every frame and the case that moves on would never be
            // reached. If inventoryOpen is not wired, the button press decides instead.
            case TutorialStates.Menu when !changeState && (inventoryOpen != null ? inventoryOpen() : Input.GetButtonDown("Inventory")):
                // However the block menu was opened (its button, the inventory key), the step is done.
                MenuClicked();
                break;
            // With inventoryOpen not wired the comparison is null against false, which doesn't
            // match, so the shared case below handles the step.
            case TutorialStates.SelectInventoryBlock when !changeState && inventoryOpen?.Invoke() == false:
                // Closed before a block was chosen: the lesson needs it open.
                OpenInventory(true);
                break;
            case TutorialStates.Menu:
            case TutorialStates.SelectMenuBlock:
            case TutorialStates.SelectInventoryBlock:
            case TutorialStates.SelectDragon:
            case TutorialStates.Happiness:
                if (changeState)
                {
                    // Cleared before the next step starts, so one click cannot carry over and
                    // finish that step as well.
                    changeState = false;
                    FindNextState(tutorialState);
                }
                break;
            case TutorialStates.PlaceBlock:
                // A press with no place position in reach is ignored and the step goes on waiting.
                if (Input.GetButtonDown("Place") && forwardRayHits != null && forwardRayHits(blockPlaceDistance, true))
                {
                    // The name joins removedControls a frame later, so anything reading the set
                    // during the frame of the press doesn't find it there yet.
                    StartRoutine(RemoveAfterAFrame("Place"));
                    Done(placeButton, TutorialStates.PlaceBlock);
                }
                break;
            case TutorialStates.RemoveBlock:
                if (Input.GetButtonDown("Dig") && forwardRayHits != null && forwardRayHits(blockDigDistance, false))
                {
                    digButton?.SetActive(false);
                    // Recorded before the closing message, so completion doesn't depend on that
                    // message running its course.
                    Serialization.SetBool(Serialization.KeyControlsTutorialComplete, true);
                    setControlsEnabled?.Invoke(true);
                    RestorePosition();
                    Done(digButton, TutorialStates.RemoveBlock);
                }
                break;
            case TutorialStates.HappinessBar:
                timer += deltaTime;
                // Half a unit a second: 1 s gives 0.5 and 2 s gives 1, matching
                // HappinessBarSeconds. The clamp holds the last frame, which runs past 2 s, at
                // full.
                float fill = Math.Clamp(timer * 0.5f, 0f, 1f);
                if (happinessMeter != null)
                {
                    happinessMeter.fillAmount = fill;
                }
                setHappiness?.Invoke(fill);
                if (timer > HappinessBarSeconds)
                {
                    loveButton?.SetActive(false);
                    happiness?.SetActive(false);
                    timer = 0;
                    FindNextState(TutorialStates.HappinessBar);
                }
                break;
            case TutorialStates.Ride:
                if (changeState)
                {
                    changeState = false;
                    Serialization.SetBool(Serialization.KeyDragonTutorialComplete, true);
                    RestorePosition();
                    rideButton?.SetActive(false);
                    StateStart(TutorialStates.Complete);
                }
                break;
        }
    }

    /// <summary>The click listeners of the highlighted buttons.</summary>
    public void MenuClicked()
    {
        // Called by the button and also by Step when it finds the panel open; outside the Menu
        // step it does nothing.
        if (tutorialState != TutorialStates.Menu)
        {
            return;
        }
        HideGraphics(menuSelect);
        changeState = true;
    }

    public void MenuBlockClicked() => Clicked(TutorialStates.SelectMenuBlock, menuBlockSelect);

    /// <summary>
    /// The hints to hide here sit under the quick bar's first button, not under the inventory
    /// selection.
    /// </summary>
    public void InventoryBlockChosen() => Clicked(TutorialStates.SelectInventoryBlock, quickBarButtonOne);

    /// <summary>
    /// Closes the panel only for a click that counted; the next Step then enters Happiness.
    /// </summary>
    public void DragonClicked()
    {
        if (Clicked(TutorialStates.SelectDragon, dragonSelection))
        {
            OpenInventory(false);
        }
    }

    public void LoveClicked()
    {
        if (Clicked(TutorialStates.Happiness, loveButton) && loveButton?.GetComponent<Button>() is Button b)
        {
            // The button stays visible until the happiness bar is full, so it is disabled against
            // further clicks.
            b.interactable = false;
        }
    }

    public void RideClicked()
    {
        if (Clicked(TutorialStates.Ride, rideButton))
        {
            // Controls have been off since SelectDragon; they come back before the mount, and the
            // next Step records the dragon part as complete.
            setControlsEnabled?.Invoke(true);
            rideCreature?.Invoke();
        }
    }

    /// <summary>
    /// Accepts a click only in the step it belongs to and returns whether it counted, so callers
    /// can hang extra effects on it. The move to the next step is left to Step.
    /// </summary>
    private bool Clicked(TutorialStates wanted, GameObject? element)
    {
        if (tutorialState != wanted)
        {
            return false;
        }
        HideGraphics(element);
        changeState = true;
        return true;
    }

    /// <summary>
    /// Finishes a step directly, without changeState. Moving the element to first sibling draws it
    /// behind its siblings, so it no longer stands out; a null element still lets the tutorial
    /// advance.
    /// </summary>
    private void Done(GameObject? element, TutorialStates state)
    {
        HideGraphics(element);
        element?.transform.SetAsFirstSibling();
        FindNextState(state);
    }

    private IEnumerator RemoveAfterAFrame(string control)
    {
        yield return Wait.Frame;
        removedControls.Add(control);
    }

    /// <summary>Hides the hints (arrows, key names) under a highlighted element.</summary>
    public static void HideGraphics(GameObject? element)
    {
        if (element == null)
        {
            return;
        }
        HideTagged(element.transform);
    }

    private static void HideTagged(Transform t)
    {
        if (t.gameObject.tag == TutorialGraphicsTag)
        {
            t.gameObject.SetActive(false);
            // Children of an inactive object are not shown, so there is no need to search below a
            // tagged one.
            return;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            HideTagged(t.GetChild(i));
        }
    }

    /// <summary>Puts <c>inventoryDarkPanel</c> behind the first drawn of these, so they stay bright while the rest is dimmed.</summary>
    private void PutDimmingBehind(params GameObject?[] bright)
    {
        if (inventoryDarkPanel == null)
        {
            return;
        }
        var dim = inventoryDarkPanel.transform;
        int target = int.MaxValue;
        foreach (var b in bright)
        {
            // Sibling indexes compare only under one parent, so elements elsewhere are passed
            // over; if none qualify the dimming stays where it is.
            if (b != null && b.transform.parent == dim.parent)
            {
                target = Math.Min(target, b.transform.GetSiblingIndex());
            }
        }
        if (target != int.MaxValue)
        {
            int own = dim.GetSiblingIndex();
            // Moving the panel first takes it out of the list, which shifts later siblings down by
            // one. From 2 with a target of 5 it goes to 4, and the bright element is back at 5;
            // from 7 it goes to 5 and pushes that element to 6.
            dim.SetSiblingIndex(own < target ? target - 1 : target);
        }
    }

    /// <summary>Opens or closes the real inventory panel unless it already is so.</summary>
    private void OpenInventory(bool open)
    {
        // Only a toggle is available, so the current state decides whether to call it. With
        // inventoryOpen not wired the panel is taken as closed: a request to open toggles, a
        // request to close does nothing.
        if (inventoryOpen == null ? open : inventoryOpen() != open)
        {
            toggleInventory?.Invoke();
        }
    }

    /// <summary>
    /// Overrides the dimming StateStart sets for each step, so it has to be called from within a
    /// case.
    /// </summary>
    private void InventoryDimming()
    {
        controlsDarkPanel?.SetActive(false);
        inventoryDarkPanel?.SetActive(true);
    }

    private static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(true);
        }
    }

    private static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(false);
        }
    }

    /// <summary>
    /// Replaces only the pitch, in degrees with positive looking down, and keeps the yaw and roll.
    /// </summary>
    private void TiltCamera(float pitch)
    {
        if (mainCamera == null)
        {
            return;
        }
        var e = MathUtil.ToEuler(mainCamera.transform.localRotation);
        mainCamera.transform.localRotation = MathUtil.FromEuler(new Vector3(pitch, e.Y, e.Z));
    }

    private void RememberPosition()
    {
        if (player == null)
        {
            return;
        }
        var p = player.transform.position;
        (playerX, playerY, playerZ) = (p.X, p.Y, p.Z);
        hasRememberedPosition = true;
    }

    /// <summary>
    /// Works once for each remembered position: clearing the flag keeps a later skip or ride from
    /// moving the player to an old spot. Only the position comes back, not the rotation.
    /// </summary>
    private void RestorePosition()
    {
        if (player != null && hasRememberedPosition)
        {
            player.transform.position = new Vector3(playerX, playerY, playerZ);
            hasRememberedPosition = false;
        }
    }

    /// <summary>A point <paramref name="distance"/> ahead of the player, level with it.</summary>
    private Vector3 InFront(float distance)
    {
        if (player == null)
        {
            return DragonPosition;
        }
        var f = player.transform.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        // Looking straight up or down leaves almost no horizontal part, and normalizing a zero
        // vector gives NaN, so +Z is used instead. A forward of (0.6, -0.8, 0) flattens to (0.6,
        // 0, 0) and becomes (1, 0, 0).
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return player.transform.position + flat * distance;
    }

    private void PutPlayer(Vector3 position, Vector3 euler)
    {
        if (player == null)
        {
            return;
        }
        player.transform.position = position;
        player.transform.rotation = MathUtil.FromEuler(euler);
        // Speed from before the move would otherwise carry the player off the spot.
        stopPlayer?.Invoke();
    }
}
