using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Stops the game clock while the window is out of focus (when the player wants it): the world,
/// the dragons and the timers stand still, held keys are let go, sounds hold their place, and a
/// "PAUSED" notice shows. Everything carries on where it stood when the focus comes back.
/// </summary>
public class FocusPause : Component
{
    public GameObject? pausedNotice;

    public bool IsPaused { get; private set; }

    protected override void OnEnable() => Application.focusChanged += OnFocus;

    protected override void OnDisable()
    {
        Application.focusChanged -= OnFocus;
        Resume();
    }

    protected override void Start()
    {
        if (!Application.isFocused)
        {
            OnFocus(false);
        }
    }

    private void OnFocus(bool focused)
    {
        if (!focused && DesktopPreferences.PauseWhenUnfocused)
        {
            Pause();
        }
        else if (focused)
        {
            Resume();
        }
    }

    private void Pause()
    {
        if (IsPaused || Game.Current == null)
        {
            return;
        }
        IsPaused = true;
        Game.Current.Paused = true;
        AudioListener.pause = true;
        // Keys held when the focus went would otherwise stay down until pressed again.
        InputBindings.Current.ForgetPresses();
        pausedNotice?.SetActive(true);
        Log.Info("FocusPause: the window lost the focus; the game is paused");
    }

    private void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        if (Game.Current != null)
        {
            Game.Current.Paused = false;
        }
        AudioListener.pause = false;
        pausedNotice?.SetActive(false);
        Log.Info("FocusPause: the window has the focus again; the game goes on");
    }
}
