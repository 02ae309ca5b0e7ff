using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Lifts a real interface element (the quick bar, the inventory button, the inventory panel) into
/// the tutorial's layer while this holder is shown, so it is drawn bright above the dimming and
/// takes clicks as it always does; hidden, the holder puts it back where it was. The holder covers
/// the screen like the element's own canvas, so the element keeps its place.
/// </summary>
public class TutorialBorrow : Component
{
    /// <summary>The element lent while this holder is shown.</summary>
    public GameObject? item;

    private Transform? home;
    private int homeIndex;

    /// <summary>True while the element is here.</summary>
    public bool Holding => item != null && home != null;

    protected override void OnEnable()
    {
        if (item == null || item.IsDestroyed || home != null)
        {
            return;
        }
        home = item.transform.parent;
        homeIndex = item.transform.GetSiblingIndex();
        // First under the holder: the holder's own hints are drawn over it.
        Move(item, transform, 0);
    }

    protected override void OnDisable() => GiveBack();

    protected override void OnDestroy() => GiveBack();

    /// <summary>Puts the element back under its own parent, at its old place among its siblings.</summary>
    public void GiveBack()
    {
        if (item == null || home == null)
        {
            return;
        }
        var to = home;
        home = null;
        if (!item.IsDestroyed && !to.gameObject.IsDestroyed)
        {
            Move(item, to, homeIndex);
        }
    }

    // A new parent does not tell the element's components whether they now run: switching the
    // element off and on around the move does, and leaves it as shown or hidden as it was.
    private static void Move(GameObject element, Transform to, int index)
    {
        bool shown = element.activeSelf;
        element.SetActive(false);
        element.transform.SetParent(to, false);
        element.transform.SetSiblingIndex(index);
        element.SetActive(shown);
    }
}
