namespace Bellmoor.Engine;

/// <summary>
/// Named animation parameters on an object: bools, floats, integers and triggers, as game code
/// sets them. What moves is up to the object's own rig, which reads them each frame; a trigger
/// stays set until the rig takes it with <see cref="ConsumeTrigger"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>Multiplies the rig's own speed (0 freezes the pose).</summary>
    public float speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Non-finite values are stored as 0, so a broken input cannot break a pose.</summary>
    public void SetFloat(string name, float value) => floats[name] = float.IsFinite(value) ? value : 0f;

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetInteger(string name, int value) => ints[name] = value;

    public int GetInteger(string name) => ints.TryGetValue(name, out int v) ? v : 0;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once for each time the trigger was set; the rig calls it when it starts the move.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
}
