/*
 * Follows the player's way from the menu into the game. Starting the menu also begins loading the
 * game scene in the background, and that load is held back until Play is pressed. If it is ready
 * by then, the built scene becomes active directly; if not, it is cancelled and a separate loading
 * scene makes the game scene. StartMenu and RunNoting record the names of the active scenes in
 * activeScenes, which tests compare with the expected route.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Scenes;

public class SceneFlowTests : UITest
{
    private readonly List<string> activeScenes = new();

    private MenuSceneParts StartMenu()
    {
        var menu = GameApp.StartAtMenu();
        Frame();
        activeScenes.Add(SceneManager.ActiveScene.name);
        return menu;
    }

    private void RunNoting(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
            string name = SceneManager.ActiveScene.name;
            // A name is added just when it differs from the last one, so the list shows the route
            // and not how many frames each scene lasted.
            if (activeScenes.Count == 0 || activeScenes[^1] != name)
            {
                activeScenes.Add(name);
            }
        }
    }

    [Fact]
    public void TheMenuLoadsTheGameSceneInTheBackgroundAndHoldsItBack()
    {
        var menu = StartMenu();
        RunNoting(SceneManager.BackgroundLoadFrames + 5);

        var load = menu.Play.GameLoad;
        Assert.NotNull(load);
        Assert.Equal(GameSceneBuilder.SceneName, load!.sceneName);
        Assert.False(load.allowSceneActivation);
        Assert.Equal(SceneManager.HeldBackProgress, load.progress);
        Assert.NotNull(load.scene);
        Assert.False(load.isDone);
        Assert.Equal(["Menu"], activeScenes);
    }

    [Fact]
    public void PressingPlayAfterTheLoadIsReadyGoesStraightIntoTheGame()
    {
        var menu = StartMenu();
        RunNoting(SceneManager.BackgroundLoadFrames + 2);
        // Kept before the click so that the active scene can be shown to be this same object and
        // not one built again.
        var built = menu.Play.GameLoad!.scene;

        menu.Play.Click();
        RunNoting(3);

        Assert.Equal(["Menu", GameSceneBuilder.SceneName], activeScenes);
        Assert.Same(built, SceneManager.ActiveScene);
        Assert.True(menu.Play.GameLoad!.isDone);
        Assert.False(menu.Play.WentThroughLoadingScene);
        Assert.True(menu.Scene.IsUnloaded);
    }

    [Fact]
    public void PressingPlayBeforeTheLoadIsReadyGoesThroughTheLoadingScene()
    {
        // Set before StartMenu, because the load starts there. With 30 frames needed, the click
        // after one frame comes too early; the value is static, so finally puts 3 back for other
        // tests.
        SceneManager.BackgroundLoadFrames = 30;
        try
        {
            var menu = StartMenu();
            var early = menu.Play.GameLoad!;

            menu.Play.Click();
            RunNoting(40);

            Assert.Equal(["Menu", LoadingSceneBuilder.SceneName, GameSceneBuilder.SceneName], activeScenes);
            Assert.True(menu.Play.WentThroughLoadingScene);
            // The held-back load was dropped: the loading scene made the game scene afresh.
            Assert.True(early.isCancelled);
            Assert.NotSame(early.scene, SceneManager.ActiveScene);
            Assert.NotNull(SceneManager.ActiveScene.FindObjectOfType<Loading>());
        }
        finally
        {
            SceneManager.BackgroundLoadFrames = 3;
        }
    }

    [Fact]
    public void TheMenuWantsThePointerAndTheGameDoesNot()
    {
        var menu = StartMenu();
        Assert.True(Input.cursorWanted);
        RunNoting(SceneManager.BackgroundLoadFrames + 2);

        menu.Play.Click();
        RunNoting(3);

        Assert.Equal(GameSceneBuilder.SceneName, activeScenes[^1]);
        Assert.False(Input.cursorWanted);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheKeyboardPressesPlay(Key key)
    {
        var menu = StartMenu();
        KeyFrame("", key);
        Assert.False(menu.Play.menu);
    }

    [Fact]
    public void ClickingThePlayButtonPressesPlay()
    {
        var menu = StartMenu();
        var centre = menu.PlayControl.rectTransform.screenRect.center;

        // The rectangle and Click measure height from opposite edges, so y is turned over: in a
        // screen 600 high, 150 becomes 450.
        Click(new System.Numerics.Vector2(centre.X, Screen.height - centre.Y));

        Assert.False(menu.Play.menu);
    }

    [Fact]
    public void TheMenuViewSwaysAboveTheGroundOnceTheGroundIsBuilt()
    {
        var menu = StartMenu();
        var view = menu.Camera.gameObject.GetComponent<MenuView>()!;
        Frames(30);

        Assert.True(view.placed);
        float baseHeight = menu.Sway.mPosYDefault;
        Assert.True(baseHeight > TerrainGen.waterHeight + MenuView.HeightAboveGround - 0.01f);
        var heights = new List<float>();
        var yaws = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            Frame(0.05);
            heights.Add(menu.Camera.transform.position.Y);
            yaws.Add(menu.Camera.transform.eulerAngles.Y);
        }
        // Ten seconds of sway (200 × 0.05 s) are sampled. A sine swing runs from -amplitude to
        // +amplitude, so the full spread can be at most twice mPosSinAmp; the lower limit of 1.5
        // shows that the camera really moves.
        Assert.InRange(heights.Max() - heights.Min(), 1.5f, 2 * menu.Sway.mPosSinAmp + 0.01f);
        Assert.All(heights, h => Assert.InRange(h, baseHeight - menu.Sway.mPosSinAmp - 0.01f, baseHeight + menu.Sway.mPosSinAmp + 0.01f));
        Assert.True(yaws.Max() - yaws.Min() > 5f);
    }
}
