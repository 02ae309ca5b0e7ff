/*
 * Plays the egg screen through its buttons: a tap hatches a kind not yet unlocked, the creature
 * grows, and a later tap or button closes the screen. Open lists the available kinds and starts
 * the hatching, Tap presses the egg, and GrowFully lets the growth finish. Hatched kinds land in
 * the placed list, while the unlocked state goes through Serialization, so a test can check both.
 */
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class EggScreenTests : CreatureTest
{
    private readonly List<Kind> placed = new();

    private EggController Egg => Parts.Egg.Egg;

    public EggScreenTests()
    {
        // Recording the kind takes the place of putting a dragon into the world, so a test can
        // count the hatches.
        Egg.setCreatureButton = placed.Add;
        Egg.hatchPonyButton = new GameObject("Hatch Button");
        Egg.ponyTitle = UIBuild.Element("Pony Title", new GameObject("Panel").AddComponent<RectTransform>().transform);
        // The x is off centre so that the test with no kinds left can see it move to 0 while y
        // stays 33.
        Egg.ponyTitle.anchoredPosition = new Vector2(120, 33);
    }

    /// <summary>
    /// The list is filled first, because hatching draws from it and takes the hatched kind out.
    /// </summary>
    private void Open()
    {
        Egg.ListAvailable();
        Egg.StartHatching(false);
        Frame();
    }

    private void Tap() => Press(Parts.Egg.EggButton);

    private void GrowFully() => Frames(180);

    [Fact]
    public void A_tap_cracks_the_egg_and_a_new_kind_grows_and_is_stored_as_hatched_at_once()
    {
        Open();
        Assert.Equal(EggController.TapText, Egg.title!.text);
        // Eighteen kinds are the values 3 to 20, the same range the hatched kind is checked
        // against below.
        Assert.Equal(18, Egg.availableCreatureTypes.Count);
        Assert.Equal(2, Egg.eggAnimator!.GetInteger("State"));
        Tap();
        Assert.Equal(1, Egg.eggAnimator.GetInteger("State"));
        var kind = Assert.Single(placed);
        Assert.InRange((int)kind, 3, 20);
        Assert.True(Serialization.GetCreatureUnlocked(kind));
        Assert.Equal(CreatureTemplates.KindName(kind) + "!", Egg.title.text);
        Assert.DoesNotContain(kind, Egg.availableCreatureTypes);
        Assert.InRange(Egg.creatureObject!.GetComponent<Animator>()!.GetInteger("DragoInt"), -3, -1);
        // Stored on the disk before the screen closes.
        PlayerPrefs.Load();
        Assert.True(Serialization.GetCreatureUnlocked(kind));

        GrowFully();
        Assert.Equal(new Vector3(4), Egg.creatureObject.transform.localScale);
        Assert.True(Egg.unlockMoreButton!.activeSelf);
        Assert.False(Egg.continueButton!.activeSelf);
        // The continue text comes some time after the growth is done, and the tap that follows it
        // closes the screen.
        Frames(130);
        Assert.True(Egg.continueText!.activeSelf);
        Tap();
        Assert.False(Parts.Egg.Screen.activeSelf);
        Assert.Null(Egg.creatureObject);
    }

    [Fact]
    public void Two_quick_taps_hatch_once_and_the_second_is_ignored_while_growing()
    {
        Open();
        Tap();
        Frame();
        Tap();
        Assert.Single(placed);
        Assert.True(Parts.Egg.Screen.activeSelf);
        Assert.NotNull(Egg.creatureObject);
    }

    [Fact]
    public void From_the_hatch_screen_the_continue_button_shows_when_grown()
    {
        // Passing true to StartHatching swaps the buttons: Continue shows at the end and Unlock
        // More stays hidden.
        Egg.ListAvailable();
        Egg.StartHatching(true);
        Tap();
        GrowFully();
        Assert.True(Egg.continueButton!.activeSelf);
        Assert.False(Egg.unlockMoreButton!.activeSelf);
        Press(Parts.Egg.Continue);
        Assert.False(Parts.Egg.Screen.activeSelf);
    }

    [Fact]
    public void With_every_kind_hatched_the_hatch_button_hides_and_a_tap_closes_the_screen()
    {
        foreach (var k in Enum.GetValues<Kind>())
        {
            Serialization.SetCreatureUnlocked(k, true);
        }
        Open();
        Assert.Empty(Egg.availableCreatureTypes);
        Assert.False(Egg.hatchPonyButton!.activeSelf);
        Assert.Equal(new Vector2(0, 33), Egg.ponyTitle!.anchoredPosition);
        Tap();
        Assert.Empty(placed);
        Assert.False(Parts.Egg.Screen.activeSelf);
    }

    [Fact]
    public void Unlock_more_asks_for_the_video_and_closes_after_five_seconds_under_the_dark_panel()
    {
        int asked = 0;
        Egg.watchCreatureEggVideo = () => asked++;
        Open();
        Tap();
        GrowFully();
        Press(Parts.Egg.UnlockMore);
        Assert.Equal(1, asked);
        Assert.True(Egg.darkPanel!.activeSelf);
        Assert.Null(Egg.creatureObject);
        // At sixty frames a second, 240 frames are four seconds, so the screen is still open; 70
        // more make 310, just past the five seconds at 300.
        Frames(240);
        Assert.True(Parts.Egg.Screen.activeSelf);
        Frames(70);
        Assert.False(Egg.darkPanel.activeSelf);
        Assert.False(Parts.Egg.Screen.activeSelf);
    }

    [Fact]
    public void The_last_kind_hatched_hides_the_hatch_button()
    {
        // One kind is left locked, so the draw can have only one result.
        foreach (var k in Enum.GetValues<Kind>().Where(k => k != Kind.WhiteDragon))
        {
            Serialization.SetCreatureUnlocked(k, true);
        }
        Open();
        Assert.Equal([Kind.WhiteDragon], Egg.availableCreatureTypes);
        Assert.True(Egg.hatchPonyButton!.activeSelf);
        Tap();
        Assert.Equal([Kind.WhiteDragon], placed);
        Assert.False(Egg.hatchPonyButton.activeSelf);
    }
}
