using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The dragon lessons, started after the free-video offer has granted a dragon.</summary>
public partial class GameManager
{
    public Tutorial? tutorial;

    /// <summary>Whether the video just handled granted a creature (the free-video offer tells).</summary>
    public Func<bool>? videoGrantedCreature;

    /// <summary>
    /// Called by the free-video offer after a rewarded video: unless the dragon lessons are done,
    /// and when the video granted a dragon, they start in the next frame.
    /// </summary>
    public void StartDragonTutorial()
    {
        if (Serialization.GetBool(Serialization.KeyDragonTutorialComplete, false) || videoGrantedCreature?.Invoke() != true || tutorial == null)
        {
            return;
        }
        tutorial.gameObject.SetActive(true);
        StartRoutine(StartDragonTutorialNextFrame());
    }

    private IEnumerator StartDragonTutorialNextFrame()
    {
        yield return Wait.Frame;
        tutorial?.StartTutorial(Tutorial.TutorialStates.SelectDragon);
    }
}
