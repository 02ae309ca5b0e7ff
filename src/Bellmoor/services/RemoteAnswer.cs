/*
 * Turns the bytes of a fetched JSON object into a set of settings, or into a reason for refusing
 * them. From passes a successful fetch to Parse, which lays the checked values over a copy of the
 * defaults and returns Failure at the first bad one. Callers test Ok before they read Values,
 * since a refused answer carries Error alone.
 */
using System.Text.Json;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The remote service's answer, checked as a whole: either every one of the ten values (the
/// defaults standing in for keys the answer leaves out) or the reason the answer was refused.
/// A value of the wrong type, not finite, negative or beyond its key's range refuses the whole
/// answer, so nothing is ever half applied.
/// </summary>
public sealed class RemoteAnswer
{
    public const int MaxTextLength = 4096;

    /// <summary>
    /// Largest accepted value per key, itself included; the smallest is 0 for each. The interval
    /// may thus be up to 86400. Fractions pass, as no whole number is asked for.
    /// </summary>
    private static readonly Dictionary<string, double> numberLimits = new(StringComparer.Ordinal)
    {
        ["fullads_enable"] = int.MaxValue,
        ["banner_enable"] = int.MaxValue,
        ["startapp_enable"] = int.MaxValue,
        ["interstitialAds_Interval"] = 24 * 60 * 60,
        ["taichi_Threshold"] = 1000,
        ["minRatingScore"] = int.MaxValue,
        ["minBuilding"] = int.MaxValue,
        ["ActiveOnlineGift"] = int.MaxValue,
    };

    private static readonly HashSet<string> textKeys = new(StringComparer.Ordinal) { "TimeOnlineGift", "ID_Admob_Bidding" };

    private RemoteAnswer(IReadOnlyDictionary<string, object>? values, string? error)
    {
        Values = values;
        Error = error;
        // The time this result was made, set for refused answers too.
        FetchTime = DateTime.UtcNow;
    }

    public bool Ok => Values != null;

    /// <summary>Every key: numbers as double, texts as string.</summary>
    public IReadOnlyDictionary<string, object>? Values { get; }

    public string? Error { get; }

    public DateTime FetchTime { get; }

    public static RemoteAnswer Failure(string why) => new(null, why);

    public static RemoteAnswer From(WebAnswer answer, IReadOnlyDictionary<string, object> defaults)
        => answer.Ok ? Parse(answer.Body, defaults) : Failure($"the fetch failed: {answer.Error}");

    public static RemoteAnswer Parse(byte[] body, IReadOnlyDictionary<string, object> defaults)
    {
        // A copy, so the caller's defaults stay untouched even when the answer is refused halfway
        // through.
        var values = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        try
        {
            // Nesting deeper than four levels throws a JsonException, as does an empty body, and
            // both end as a Failure below.
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Failure($"the answer is a JSON {doc.RootElement.ValueKind}, not an object");
            }
            // Keys in neither table are skipped, so the service can send new ones. If a key
            // appears twice, both values are checked and the later one stays.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (numberLimits.TryGetValue(p.Name, out double max))
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d))
                    {
                        return Failure($"'{p.Name}' is a {p.Value.ValueKind}, not a number");
                    }
                    // The finite check matters because a number such as 1e999 can be read as
                    // infinity.
                    if (!double.IsFinite(d) || d < 0 || d > max)
                    {
                        return Failure($"'{p.Name}' = {p.Value.GetRawText()} is outside 0 … {max}");
                    }
                    values[p.Name] = d;
                }
                else if (textKeys.Contains(p.Name))
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        return Failure($"'{p.Name}' is a {p.Value.ValueKind}, not a text");
                    }
                    string s = p.Value.GetString()!;
                    if (s.Length > MaxTextLength)
                    {
                        return Failure($"'{p.Name}' is {s.Length} characters long, more than {MaxTextLength}");
                    }
                    values[p.Name] = s;
                }
            }
        }
        catch (JsonException e)
        {
            return Failure($"the answer is not JSON ({e.Message})");
        }
        // Catches a key that both the answer and the defaults leave out, so that readers of Values
        // can count on finding each known key.
        foreach (var key in numberLimits.Keys.Concat(textKeys))
        {
            if (!values.ContainsKey(key))
            {
                return Failure($"no value for '{key}'");
            }
        }
        return new RemoteAnswer(values, null);
    }
}
