namespace Bellmoor.Engine;

/// <summary>
/// A short message shown at the bottom of the screen for a few seconds ("screenshot saved to …").
/// A new message replaces the one showing.
/// </summary>
public static class Toast
{
    public const float DefaultSeconds = 3f;

    private static double until;

    static Toast() => EngineState.Register(nameof(Toast), Reset);

    public static string? Message { get; private set; }

    public static void Show(string message, float seconds = DefaultSeconds)
    {
        Message = message;
        until = Time.realtimeSinceStartup + seconds;
        Log.Info($"Toast: {message}");
    }

    /// <summary>The message to draw now, or null once its time is up.</summary>
    public static string? Current => Message != null && Time.realtimeSinceStartup < until ? Message : null;

    /// <summary>0 … 1: fully shown, fading over the last half second.</summary>
    public static float Alpha => (float)Math.Clamp((until - Time.realtimeSinceStartup) / 0.5, 0, 1);

    public static void Reset()
    {
        Message = null;
        until = 0;
    }
}

/// <summary>
/// Text standing in the 3D world (labels over objects), drawn facing the view. Its line height in
/// world units is <see cref="characterSize"/> × <see cref="fontSize"/> ÷ 10.
/// </summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public System.Numerics.Vector4 color = System.Numerics.Vector4.One;
    public float characterSize = 1f;
    public float fontSize = 10f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}
