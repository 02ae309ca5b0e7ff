using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Small helpers for interface code.</summary>
public static class UIUtils
{
    /// <summary>Makes <paramref name="parent"/> hold exactly <paramref name="amount"/> children: copies of the template are added, the surplus destroyed (from the end).</summary>
    public static void BalanceCopies(ObjectTemplate template, int amount, Transform parent)
    {
        amount = Math.Max(0, amount);
        var live = parent.Children.Where(c => !c.gameObject.IsDestroyed).ToList();
        for (int i = live.Count; i < amount; i++)
        {
            template.Instantiate(parent);
        }
        for (int i = live.Count - 1; i >= amount; i--)
        {
            GameObject.DestroyImmediate(live[i].gameObject);
        }
    }

    /// <summary>True while a text input field has the focus (typing must not move the player).</summary>
    public static bool AnyInputActive()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        return field != null && field.isFocused;
    }

    /// <summary>Clears the interface selection, unless a mouse button is held (a press in progress keeps it).</summary>
    public static void DeselectCarefully()
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2))
        {
            return;
        }
        EventSystem.current?.SetSelectedGameObject(null);
    }

    /// <summary>Calls the method named <paramref name="message"/> (no arguments) on every component of <paramref name="target"/> that has one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every component class keeps its methods: Component is marked so.")]
    public static void SendMessage(GameObject? target, string message)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        foreach (var c in target.Components.ToArray())
        {
            var m = c.GetType().GetMethod(message, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            m?.Invoke(c, null);
        }
    }
}
