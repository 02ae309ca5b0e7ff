using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The desktop's own preferences beside the game's settings: the field of view, inverted vertical
/// look, and pausing when the window loses the focus. Each has a default; a stored value out of
/// range is clamped or defaulted with one log line, and the stored value is put right.
/// </summary>
public static class DesktopPreferences
{
    public const string KeyFieldOfView = "Field Of View";
    public const string KeyInvertY = "Invert Y";
    public const string KeyPauseWhenUnfocused = "Pause When Unfocused";

    public const float DefaultFieldOfView = 60f, MinFieldOfView = 60f, MaxFieldOfView = 110f;
    public const bool DefaultInvertY = false;
    public const bool DefaultPauseWhenUnfocused = true;

    /// <summary>A field of view within 60–110°: NaN gives the default, anything else the nearest end.</summary>
    public static float SaneFieldOfView(float stored, out string? problem)
    {
        problem = null;
        if (float.IsFinite(stored) && stored >= MinFieldOfView && stored <= MaxFieldOfView)
        {
            return stored;
        }
        float sane = float.IsNaN(stored) ? DefaultFieldOfView : Math.Clamp(stored, MinFieldOfView, MaxFieldOfView);
        problem = $"the stored \"{KeyFieldOfView}\" {stored.ToString(CultureInfo.InvariantCulture)} is outside {MinFieldOfView}–{MaxFieldOfView}; using {sane}";
        return sane;
    }

    public static float FieldOfView
    {
        get
        {
            float sane = SaneFieldOfView(PlayerPrefs.GetFloat(KeyFieldOfView, DefaultFieldOfView), out string? problem);
            if (problem != null)
            {
                Log.Warning("DesktopPreferences: " + problem);
                PlayerPrefs.SetFloat(KeyFieldOfView, sane);
            }
            return sane;
        }
        set => PlayerPrefs.SetFloat(KeyFieldOfView, SaneFieldOfView(value, out _));
    }

    public static bool InvertY
    {
        get => ReadFlag(KeyInvertY, DefaultInvertY);
        set => PlayerPrefs.SetInt(KeyInvertY, value ? 1 : 0);
    }

    public static bool PauseWhenUnfocused
    {
        get => ReadFlag(KeyPauseWhenUnfocused, DefaultPauseWhenUnfocused);
        set => PlayerPrefs.SetInt(KeyPauseWhenUnfocused, value ? 1 : 0);
    }

    /// <summary>The multiplier of the vertical look: −1 when inverted.</summary>
    public static float LookYSign => InvertY ? -1f : 1f;

    private static bool ReadFlag(string key, bool fallback)
    {
        int v = PlayerPrefs.GetInt(key, fallback ? 1 : 0);
        if (v is 0 or 1)
        {
            return v == 1;
        }
        Log.Warning($"DesktopPreferences: the stored \"{key}\" {v} is neither 0 nor 1; using {(fallback ? 1 : 0)}");
        PlayerPrefs.SetInt(key, fallback ? 1 : 0);
        return fallback;
    }
}
