using System.Text;
using System.Text.Json;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The settings' rules apart from the panel: the quality table, the first-run choice by memory,
/// the contact mail link, the consent region's answer, and stored values kept within their range.
/// </summary>
public static class SettingsValues
{
    public const int Low = 0, Medium = 1, High = 2;

    public const float DefaultSensitivity = 2f, MinSensitivity = 0.1f, MaxSensitivity = 10f;

    /// <summary>The camera's far plane of a level: 30, 60, or 90 for High and any other value.</summary>
    public static int FarPlane(int quality) => quality switch
    {
        Low => GameConstants.DrawDistanceLow,
        Medium => GameConstants.DrawDistanceMedium,
        _ => GameConstants.DrawDistanceHigh,
    };

    /// <summary>How much of the streaming ring is kept: 3 (a third) for Low, 2 for Medium, 1 for High.</summary>
    public static int Divider(int quality) => quality switch
    {
        Low => 3,
        Medium => 2,
        _ => 1,
    };

    /// <summary>The level a first start chooses from the machine's memory: below 2048 MB Low, below 3072 MB Medium, else High.</summary>
    public static int FirstRunQuality(long memoryMegabytes) => memoryMegabytes < 2048 ? Low : memoryMegabytes < 3072 ? Medium : High;

    /// <summary>The next level of the quality button: Low → Medium → High → Low.</summary>
    public static int NextQuality(int quality) => quality switch
    {
        Low => Medium,
        Medium => High,
        _ => Low,
    };

    /// <summary>A stored quality: −1 (never chosen) and 0–2 as they are; anything else is High, with one log line.</summary>
    public static int SaneQuality(int stored)
    {
        if (stored is >= -1 and <= High)
        {
            return stored;
        }
        Log.Warning($"SettingsController: the stored \"{Serialization.KeyQuality}\" {stored} is not a quality level; using High");
        return High;
    }

    /// <summary>A stored sensitivity within 0.1–10; NaN, infinite or out-of-range values give the default or the nearest end, with one log line.</summary>
    public static float SaneSensitivity(float stored)
    {
        if (float.IsFinite(stored) && stored >= MinSensitivity && stored <= MaxSensitivity)
        {
            return stored;
        }
        float sane = float.IsFinite(stored) && stored > MaxSensitivity ? MaxSensitivity : float.IsFinite(stored) && stored > 0 ? MinSensitivity : DefaultSensitivity;
        Log.Warning($"SettingsController: the stored \"{Serialization.KeySensitivity}\" {stored} is out of range; using {sane}");
        return sane;
    }

    /// <summary>
    /// The contact link: the support address, then the subject "Bellmoor " + version and a body
    /// naming the machine. Every part is escaped as a URI component, so text from the machine
    /// (model, type, system) can add no header, recipient or line of its own.
    /// </summary>
    public static string ContactLink(string address, string version, string model, string deviceType, string os)
    {
        string subject = "Bellmoor " + version;
        string body = " MODEL " + model + " TYPE " + deviceType + " OS " + os;
        return "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>The largest consent-region answer read.</summary>
    public const int MaxRegionAnswerBytes = 64 * 1024;

    /// <summary>
    /// Reads the consent region's answer: a JSON object whose boolean member
    /// "is_request_in_eea_or_unknown" says whether the player is in the EEA. Anything else (not
    /// JSON, too long, the member missing or not a boolean) is null: a failed check that changes nothing.
    /// </summary>
    public static bool? ParseRegionAnswer(ReadOnlySpan<byte> body, out string? problem)
    {
        if (body.Length > MaxRegionAnswerBytes)
        {
            problem = $"the answer is longer than {MaxRegionAnswerBytes} bytes";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object";
                return null;
            }
            if (!doc.RootElement.TryGetProperty("is_request_in_eea_or_unknown", out var member)
                || member.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "the answer has no true or false \"is_request_in_eea_or_unknown\"";
                return null;
            }
            problem = null;
            return member.GetBoolean();
        }
        catch (JsonException e)
        {
            problem = "the answer is not JSON (" + e.Message.Split('.')[0] + ")";
            return null;
        }
    }

    public static bool? ParseRegionAnswer(string body, out string? problem) => ParseRegionAnswer(Encoding.UTF8.GetBytes(body), out problem);
}
