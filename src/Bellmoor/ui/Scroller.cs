using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Moves its scroll view to the bottom (the newest lines of a log or chat).</summary>
public class Scroller : Component
{
    public ScrollRect? scrollRect;

    public void Scroll()
    {
        var sr = scrollRect ?? GetComponent<ScrollRect>();
        if (sr != null)
        {
            sr.verticalNormalizedPosition = 0;
        }
    }
}
