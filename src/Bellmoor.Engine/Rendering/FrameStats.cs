namespace Bellmoor.Engine;

/// <summary>How long frames take, for the frame-time read-out and the frame report.</summary>
public static class FrameStats
{
    public const int Window = 120;

    private static readonly float[] recent = new float[Window];
    static FrameStats() => EngineState.Register(nameof(FrameStats), Reset);

    private static int next;
    private static int count;

    /// <summary>Real duration of the last frame in milliseconds.</summary>
    public static float lastFrameMs { get; private set; }

    /// <summary>Number of frames recorded in the rolling window (up to <see cref="Window"/>).</summary>
    public static int Count => count;

    public static void Record(float milliseconds)
    {
        lastFrameMs = milliseconds;
        recent[next] = milliseconds;
        next = (next + 1) % Window;
        if (count < Window)
        {
            count++;
        }
    }

    /// <summary>Mean over the rolling window.</summary>
    public static float AverageMs()
    {
        if (count == 0)
        {
            return 0;
        }
        float sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += recent[i];
        }
        return sum / count;
    }

    /// <summary>Slowest frame in the rolling window.</summary>
    public static float MaxMs()
    {
        float max = 0;
        for (int i = 0; i < count; i++)
        {
            max = Math.Max(max, recent[i]);
        }
        return max;
    }

    public static void Reset()
    {
        Array.Clear(recent);
        next = 0;
        count = 0;
        lastFrameMs = 0;
    }
}
