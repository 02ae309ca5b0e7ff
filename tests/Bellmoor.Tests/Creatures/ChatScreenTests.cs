/*
 * Drives the chat screen with one spawned dragon as its target: opening and closing, sending
 * messages, renaming and keyboard focus. Some tests call the Chat methods directly, while the
 * keyboard test feeds typed text and keys frame by frame. Answers are delayed, so tests that want
 * them must let more than a second of frames pass.
 */
using System.Numerics;
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor.Tests.Creatures;

public sealed class ChatScreenTests : CreatureTest
{
    private readonly KyDragonController dragon;
    /// <summary>
    /// Collects each call to the player-controls callback in order: false when the chat takes the
    /// controls, true when it gives them back.
    /// </summary>
    private readonly List<bool> controls = new();

    private Chat Chat => Parts.Chat.Chat;

    public ChatScreenTests()
    {
        dragon = Spawn(Kind.RedDragon, new Vector3(3, 40, 3), 0.2f, "Scorch");
        Chat.TargetPony = dragon;
        Chat.setPlayerControls = controls.Add;
    }

    /// <summary>
    /// Copies the shown lines into plain pairs, so a result does not change when later frames add
    /// or drop lines.
    /// </summary>
    private List<(string Title, string Text)> Lines() => Chat.Lines().Select(l => (l.Title!.text, l.Text!.text)).ToList();

    [Fact]
    public void Opening_shows_the_portrait_and_name_holds_the_dragon_and_takes_the_players_controls()
    {
        Chat.ToggleChat();
        Assert.True(Parts.Chat.Screen.activeSelf);
        Assert.True(dragon.Chatting);
        Assert.True(dragon.RenderTextureCamera!.activeSelf);
        Assert.Equal("SCORCH", Chat.PonyName!.text);
        var rt = Assert.IsType<RenderTexture>(Parts.Chat.Portrait.texture);
        // The texture is already assigned when the chat opens, but whether it has been created is
        // checked only after a frame has run.
        Frame();
        Assert.True(rt.IsCreated);
        Assert.Equal([false], controls);

        Chat.ToggleChat();
        Assert.False(Parts.Chat.Screen.activeSelf);
        Assert.False(dragon.Chatting);
        Assert.False(dragon.RenderTextureCamera.activeSelf);
        Assert.Equal([false, true], controls);
    }

    [Fact]
    public void A_message_is_shown_answered_a_second_later_and_worth_a_little_happiness()
    {
        Chat.ChatReceived("hi there");
        Assert.Equal([("USER", "hi there")], Lines());
        // The dragon was spawned with a happiness of 0.2, and a message adds 0.05.
        Assert.Equal(0.25f, dragon.creature!.happiness, 5);
        Frames(50); // 0.83 s: no answer yet
        Assert.Single(Lines());
        // Together 65 frames have passed, about 1.08 s, just beyond the delay of one second.
        Frames(15);
        Assert.Equal(("SCORCH", "*Roars in greeting*"), Lines()[1]);
    }

    [Fact]
    public void An_empty_message_adds_nothing_and_happiness_stops_at_one()
    {
        Chat.ChatReceived("");
        Assert.Empty(Lines());
        Assert.Equal(0.2f, dragon.creature!.happiness);
        for (int i = 0; i < 30; i++)
        {
            Chat.ChatReceived("hello " + i);
        }
        // Thirty messages would give 0.2 + 30 * 0.05 = 1.7. The value is held at exactly 1, so it
        // can be compared without a tolerance.
        Assert.Equal(1f, dragon.creature.happiness);
        Assert.True(dragon.creature.HasBeenMaxHappiness);
    }

    [Fact]
    public void The_conversation_keeps_its_newest_lines()
    {
        for (int i = 0; i < 130; i++)
        {
            // No frame runs in between, so all 130 messages are written before the first answer.
            // That is why the 60 lines dropped later are all messages and "message 60" comes
            // first.
            Chat.ChatReceived("message " + i);
        }
        Frames(70);
        var lines = Lines();
        Assert.Equal(Chat.MaxLines, lines.Count);
        Assert.Equal(("USER", "message 60"), lines[0]); // 260 lines were written: the oldest 60 are gone
        Assert.Equal("SCORCH", lines[^1].Title);
    }

    [Theory]
    [InlineData("Sir Flamesalot", true, "Sir Flamesalot")]
    [InlineData("", false, "Scorch")]
    [InlineData("Big\u0007Red", true, "BigRed")]
    public void Renaming_takes_a_name_that_passes(string typed, bool renamed, string expected)
    {
        Chat.creatureInputField!.text = typed;
        Chat.ChangeCreatureName();
        Assert.Equal(expected, dragon.creature!.CreatureName);
        Assert.Equal(expected.ToUpperInvariant(), Chat.PonyName!.text);
        Assert.Equal(!renamed, Logged.Contains("Reset creature text " + expected.ToUpperInvariant()));
    }

    [Fact]
    public void A_name_with_a_listed_word_in_any_letter_case_is_refused()
    {
        Assert.NotEmpty(Chat.badWords);
        string word = Chat.badWords[0];
        // The word is hidden between other letters, so a check of whole words alone would let it
        // through.
        Chat.creatureInputField!.text = "Mr" + word.ToUpperInvariant() + "face";
        Chat.ChangeCreatureName();
        Assert.Equal("Scorch", dragon.creature!.CreatureName);
        Assert.Contains("Reset creature text SCORCH", Logged);
    }

    [Fact]
    public void The_message_entry_has_the_keyboard_from_the_opening_and_after_each_send()
    {
        Chat.ToggleChat();
        Assert.True(Chat.inputField!.isFocused);
        Assert.True(UIUtils.AnyInputActive());
        // Text and Enter come in separate frames, as from a real keyboard, so the field already
        // holds "hello" when Enter sends it.
        KeyFrame("hello");
        KeyFrame("", Key.Enter);
        Assert.Equal([("USER", "hello")], Lines());
        KeyFrame("");
        Assert.True(Chat.inputField.isFocused); // a send keeps the keyboard for the next message
        Assert.Equal("", Chat.inputField.text);
        Assert.True(UIUtils.AnyInputActive());
        // The chat's "c" shortcut and the love key do nothing while typing.
        KeyFrame("c", Key.C);
        Assert.True(Parts.Chat.Screen.activeSelf);
    }
}
