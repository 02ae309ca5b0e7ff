using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>
/// The headless stand-in for the devices while a script plays: each frame starts a fresh input
/// state, takes the script's held keys and buttons, runs the bindings and adds the script's presses.
/// Drawing is the wrapped platform's (nothing, headless).
/// </summary>
public sealed class ScriptedPlatform(IPlatform inner, AutoplayDriver driver) : IPlatform
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public bool QuitRequested => inner.QuitRequested;

    public void PollInput()
    {
        inner.PollInput();
        Input.BeginFrame();
        driver.Advance(Time.unscaledDeltaTime);
        foreach (var k in AllKeys)
        {
            Input.SetKey(k, driver.IsHeld(k));
        }
        for (int b = 0; b < 3; b++)
        {
            Input.SetMouseButton(b, driver.IsMouseHeld(b));
        }
        InputBindings.Current.Apply(pointerCaptured: !driver.Clicking, default);
        driver.AfterBindings();
    }

    public void Render(Scene scene) => inner.Render(scene);

    public void Present() => inner.Present();

    public void RenderCamera(Camera camera) => inner.RenderCamera(camera);

    public byte[]? ReadPixels(RenderTexture texture) => inner.ReadPixels(texture);
}

/// <summary>A clock that moves on by one frame's length each time it is stepped: scripted headless runs are repeatable.</summary>
public sealed class SteppedClock(double frameSeconds) : IClock
{
    public double Now { get; private set; }

    public void Step() => Now += frameSeconds;
}

/// <summary>
/// The window's clock while a play script runs: one sixtieth of a second a frame until the script
/// has ended, so a script replays the same game however fast the machine draws; then real time
/// from where it stands, for whoever plays on.
/// </summary>
public sealed class ReplayClock(AutoplayDriver driver) : IClock
{
    public const double FrameSeconds = 1.0 / 60;

    private double scripted;
    private System.Diagnostics.Stopwatch? free;

    public double Now => free == null ? scripted : scripted + free.Elapsed.TotalSeconds;

    /// <summary>Called after each frame.</summary>
    public void Step()
    {
        if (free != null)
        {
            return;
        }
        if (driver.Finished)
        {
            free = System.Diagnostics.Stopwatch.StartNew();
            return;
        }
        scripted += FrameSeconds;
    }
}
