using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Routes the mouse to the interface each frame: lays the canvases out, finds the top-most raycast
/// target under the pointer and sends enter/exit, down/up/click, drag and scroll events to the
/// nearest handlers up the hierarchy. It also keeps the selected object (the focused text field).
/// While the cursor is captured for looking around, the pointer reaches no element.
/// One per scene; a canvas makes it when the scene has none.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels the pointer must travel after a press before a drag starts.</summary>
    public float dragThreshold = 5f;

    private readonly List<GameObject> hovered = new();
    private readonly PointerEventData pointer = new();
    private Vector2 lastPosition;
    private bool hadPosition;
    private GameObject? selected;

    static EventSystem() => EngineState.Register("EventSystem.current", () => current = null);

    public static EventSystem? current { get; private set; }

    public GameObject? currentSelectedGameObject => selected != null && selected.IsDestroyed ? null : selected;

    /// <summary>The object under the pointer after the last routing pass (null when none).</summary>
    public GameObject? hoveredObject { get; private set; }

    /// <summary>Makes an event system in <paramref name="scene"/> unless it has one.</summary>
    public static EventSystem EnsureIn(Scene scene)
    {
        var es = scene.FindObjectOfType<EventSystem>();
        if (es != null)
        {
            return es;
        }
        var go = new GameObject("EventSystem", scene);
        return go.AddComponent<EventSystem>();
    }

    /// <summary>True when the pointer is over an interface element that catches it.</summary>
    public static bool IsPointerOverGameObject() => current != null && current.hoveredObject != null;

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Update() => Process();

    /// <summary>Selects an object (focus), telling the old one it lost it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected)
        {
            return;
        }
        var old = selected;
        selected = go;
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    private readonly List<Canvas> layoutCanvases = new();

    /// <summary>One routing pass over the current input; run each frame by the component itself, or by tests.</summary>
    public void Process()
    {
        var layoutCanvases = this.layoutCanvases;
        // A scene loading in the background has its own event system; the one of the scene being stepped is the current one.
        current = this;
        var scene = gameObject.scene;
        UITree.OrderedCanvases(scene, layoutCanvases);
        foreach (var c in layoutCanvases)
        {
            LayoutPass.Run(c);
        }
        layoutCanvases.Clear();
        Vector2 pos = new(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);
        pointer.delta = hadPosition ? pos - lastPosition : Vector2.Zero;
        pointer.position = pos;
        lastPosition = pos;
        hadPosition = true;

        GameObject? hit = null;
        if (!Input.cursorLocked)
        {
            hit = UITree.Raycast(scene, pos)?.gameObject;
        }
        pointer.pointerCurrentRaycast = hit;
        hoveredObject = hit;
        UpdateHover(hit);

        if (Input.GetMouseButtonDown(0) && !Input.cursorLocked)
        {
            Press(hit);
        }
        if (pointer.pointerPress != null || pointer.pointerDrag != null)
        {
            if (Input.GetMouseButton(0))
            {
                Drag();
            }
            if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
            {
                Release(hit);
            }
        }
        if (Input.mouseScroll != 0 && hit != null)
        {
            pointer.scrollDelta = new Vector2(0, Input.mouseScroll);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(pointer));
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            chain.Add(t.gameObject);
        }
        foreach (var old in hovered)
        {
            if (!chain.Contains(old))
            {
                ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
            }
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(chain[i]))
            {
                ExecuteEvents.Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
            }
        }
        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void Press(GameObject? hit)
    {
        pointer.pressPosition = pointer.position;
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.used = false;
        var down = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(pointer));
        pointer.pointerPress = down ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        // Pressing elsewhere takes the focus away from a text field.
        var selectable = hit?.GetComponentInParent<Selectable>();
        SetSelectedGameObject(selectable?.gameObject);
    }

    private void Drag()
    {
        var drag = pointer.pointerDrag;
        if (drag == null || drag.IsDestroyed)
        {
            return;
        }
        if (!pointer.dragging && Vector2.Distance(pointer.position, pointer.pressPosition) >= dragThreshold)
        {
            pointer.dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(pointer));
            if (pointer.pointerPress != drag)
            {
                // Dragging a scroll view through a button does not click the button.
                ExecuteEvents.Execute<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
                pointer.eligibleForClick = false;
                pointer.pointerPress = null;
            }
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(pointer));
        }
    }

    private void Release(GameObject? hit)
    {
        var press = pointer.pointerPress;
        ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pointer.eligibleForClick && press != null && clickHere == press)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(pointer));
        }
        if (pointer.dragging && pointer.pointerDrag != null)
        {
            ExecuteEvents.Execute<IEndDragHandler>(pointer.pointerDrag, h => h.OnEndDrag(pointer));
        }
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
    }
}
