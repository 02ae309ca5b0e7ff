using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Starting the dragon tutorial when a video has just brought the first dragon.</summary>
public partial class GameManager
{
    /// <summary>The tutorial step that teaches choosing a dragon.</summary>
    public const int SelectDragonState = 11;

    /// <summary>Whether the video pop-up has just granted a creature (the pop-up's own flag).</summary>
    public Func<bool>? popupShowsCreature;

    /// <summary>Shows the tutorial object and starts it at a state (the tutorial's entry).</summary>
    public Action<int>? startTutorial;

    /// <summary>Called after a rewarded video was handled: the first dragon from it starts the dragon tutorial, a frame later.</summary>
    public void StartDragonTutorial()
    {
        if (Serialization.GetBool(Serialization.KeyDragonTutorialComplete, false) || !(popupShowsCreature?.Invoke() ?? false) || startTutorial == null)
        {
            return;
        }
        StartRoutine(TutorialNextFrame(startTutorial));
    }

    private static IEnumerator TutorialNextFrame(Action<int> start)
    {
        yield return Wait.Frame;
        start(SelectDragonState);
    }
}
