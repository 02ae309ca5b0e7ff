using System.Runtime.CompilerServices;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Menu icons drawn when they are first shown rather than when their buttons are made: the
/// inventory builds all its buttons as the game starts, but a player sees at most one page of
/// them, and only once the panel is opened. An icon asked for here waits until one of the
/// interface images showing it is in sight (active, on a canvas that is drawn), then is drawn in
/// that frame, before the frame is drawn; when many come into sight at once (a page opened for
/// the first time) a frame draws them until <see cref="BudgetMs"/> have gone or
/// <see cref="PerFrame"/> are drawn, the first asked for first (the page's top rows), so no frame
/// grows long: the rest follow in the next frames.
/// </summary>
public static class IconDrawQueue
{
    /// <summary>Icons drawn in one frame at most.</summary>
    public const int PerFrame = 12;

    /// <summary>
    /// Milliseconds of icon drawing a frame may take before the rest wait for the next frame
    /// (one icon is always drawn). An icon builds its model, draws it and copies the picture
    /// out: about 0.7 ms on a software renderer, so about eight a frame there.
    /// </summary>
    public const double DefaultBudgetMs = 6;

    /// <summary>The budget in force (tests lift it to count icons alone).</summary>
    public static double BudgetMs { get; set; } = DefaultBudgetMs;

    private sealed class Request(RenderTexture picture, Action draw)
    {
        public readonly RenderTexture Picture = picture;
        public Action Draw = draw;
        public readonly List<RawImage> Images = new();
    }

    private static readonly List<Request> waiting = new();
    private static readonly ConditionalWeakTable<RenderTexture, object> drawn = new();
    private static Game? hooked;

    // A run's own: the icons a run asked for go with its scenes (the window's warm-up run leaves none behind).
    static IconDrawQueue() => EngineState.Register("IconDrawQueue", () =>
    {
        waiting.Clear();
        drawn.Clear();
        hooked = null;
        BudgetMs = DefaultBudgetMs;
    });

    /// <summary>Icons asked for and not drawn yet.</summary>
    public static int Waiting => waiting.Count;

    /// <summary>Whether <paramref name="picture"/> has been drawn (here or by <see cref="DrawNow"/>).</summary>
    public static bool IsDrawn(RenderTexture picture) => drawn.TryGetValue(picture, out _);

    /// <summary>
    /// Asks for <paramref name="picture"/>, shown in <paramref name="image"/>, to be drawn by
    /// <paramref name="draw"/> the first frame the image (or another asking for the same
    /// picture) is in sight. A picture already drawn is left as it is; the latest asker's drawing
    /// is the one used (its camera is the one still about).
    /// </summary>
    public static void Ask(RenderTexture picture, RawImage image, Action draw)
    {
        if (IsDrawn(picture))
        {
            return;
        }
        var request = waiting.Find(r => r.Picture == picture);
        if (request == null)
        {
            request = new Request(picture, draw);
            waiting.Add(request);
        }
        request.Draw = draw;
        if (!request.Images.Contains(image))
        {
            request.Images.Add(image);
        }
        Hook();
    }

    /// <summary>Draws <paramref name="picture"/> at once through <paramref name="draw"/> (an icon read back straight away), unless it is drawn already.</summary>
    public static void DrawNow(RenderTexture picture, Action draw)
    {
        if (IsDrawn(picture))
        {
            return;
        }
        waiting.RemoveAll(r => r.Picture == picture);
        drawn.AddOrUpdate(picture, picture);
        draw();
    }

    /// <summary>Draws the waiting icons now in sight, within the frame's budget; forgets those no image shows any more.</summary>
    public static void DrawShown()
    {
        int done = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < waiting.Count && done < PerFrame;)
        {
            if (done > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BudgetMs)
            {
                break;
            }
            var request = waiting[i];
            // By index and without closures: this runs every frame over every waiting icon.
            bool inSight = false;
            for (int k = request.Images.Count - 1; k >= 0; k--)
            {
                var img = request.Images[k];
                if (img.gameObject.IsDestroyed || img.texture != request.Picture)
                {
                    request.Images.RemoveAt(k);
                }
                else if (!inSight && InSight(img))
                {
                    inSight = true;
                }
            }
            if (request.Images.Count == 0)
            {
                // Nothing shows it any more (its scene has gone): nothing of that scene is held here.
                waiting.RemoveAt(i);
                continue;
            }
            if (!inSight)
            {
                i++;
                continue;
            }
            waiting.RemoveAt(i);
            drawn.AddOrUpdate(request.Picture, request.Picture);
            done++;
            try
            {
                request.Draw();
            }
            catch (Exception e)
            {
                Log.Error($"IconDrawQueue: an icon could not be drawn: {e}");
            }
        }
    }

    /// <summary>
    /// An image is in sight when it is active and enabled (it and everything above it) and every
    /// canvas above it is drawn. The cheap test comes first: most waiting icons sit on pages that
    /// are hidden.
    /// </summary>
    public static bool InSight(RawImage image)
    {
        if (!image.isActiveAndEnabled)
        {
            return false;
        }
        bool onCanvas = false;
        for (var t = image.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is Canvas canvas)
            {
                if (!canvas.enabled)
                {
                    return false;
                }
                onCanvas = true;
            }
        }
        return onCanvas;
    }

    /// <summary>Runs <see cref="DrawShown"/> in every frame of the running game, after its updates and before it is drawn.</summary>
    private static void Hook()
    {
        var game = Game.Current;
        if (game != null && game != hooked)
        {
            hooked = game;
            game.AfterFrameSteps -= DrawShown;
            game.AfterFrameSteps += DrawShown;
        }
    }
}
