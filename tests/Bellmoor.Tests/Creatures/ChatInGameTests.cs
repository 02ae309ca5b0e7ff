/*
 * Builds the whole game scene and toggles the chat open and shut, checking that four pieces of the
 * game screen vanish with the first toggle and return with the second.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Creatures;

/// <summary>The chat screen in the whole game scene: nothing of the game screen is left over it.</summary>
public class ChatInGameTests : EngineTest
{
    [Fact]
    public void The_game_screens_buttons_go_while_the_chat_is_open_and_come_back_after()
    {
        // Marks the controls tutorial as done before the scene is built.
        Serialization.SetBool(Serialization.KeyControlsTutorialComplete, true);
        var parts = GameSceneBuilder.Build(new Vector3(0, 60, 0));
        Frames(3);
        var chat = parts.Creatures!.Chat.Chat;
        // The chat is given a live creature to talk to before it is opened.
        chat.TargetPony = parts.Creatures.Manager.ActiveAIControllers.First();
        var gameScreen = new (string what, GameObject element)[]
        {
            ("the inventory button", parts.Inventory!.OpenButton.gameObject),
            ("the free-video button", parts.Inventory.Popup.gameObject),
            ("the settings and headset buttons", parts.Settings!.ScreenButtons),
            ("the on-screen controls", chat.ControlsUI!),
        };
        // Without this check, an element that was hidden all along would pass the next one.
        Assert.All(gameScreen, e => Assert.True(e.element.activeInHierarchy, $"{e.what}: not shown before the chat"));

        chat.ToggleChat();
        Frame();
        Assert.True(parts.Creatures.Chat.Screen.activeInHierarchy);
        Assert.All(gameScreen, e => Assert.False(e.element.activeInHierarchy, $"{e.what}: shown over the chat"));

        chat.ToggleChat();
        Frame();
        Assert.All(gameScreen, e => Assert.True(e.element.activeInHierarchy, $"{e.what}: not back after the chat"));
    }
}
