using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Keeps a shadowed label's shadow saying what its front text says.</summary>
public class ShadowFollows : Component
{
    private Text? front;
    private Text? shadow;

    protected override void Start()
    {
        front = GetComponent<Text>();
        shadow = transform.parent?.Find("Shadow")?.gameObject.GetComponent<Text>();
    }

    protected override void LateUpdate()
    {
        if (front != null && shadow != null && shadow.text != front.text)
        {
            shadow.text = front.text;
        }
    }
}
