using System.Globalization;
using System.Text;
using System.Text.Json;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The settings of the advert, remote-configuration and event services, read from one readable
/// JSON file in the data folder (<see cref="FileName"/>). Every setting has a default; a missing
/// file gives the defaults (and a commented copy is written for the player to edit), a value that
/// is malformed keeps its default with a log line naming the file and the setting, and a file
/// that cannot be read at all gives the defaults and is left exactly as it is.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Set from the command line (<c>--remote-config URL</c>); wins over the file.</summary>
    // Set once from the command line for the whole process.
    static ServiceSettings() => EngineState.Register("ServiceSettings.RemoteConfigUrlFromCommandLine", () => RemoteConfigUrlFromCommandLine = null, EngineState.Scope.Process);

    public static string? RemoteConfigUrlFromCommandLine { get; set; }

    // Deployment values of the advert network: placeholders, kept here rather than in the code.
    public string sdkKey = new('0', 86);
    public string interstitialUnitId = "0000000000000001";
    public string rewardedUnitId = "0000000000000002";
    public string bannerUnitId = "0000000000000003";
    public string adPlatform = "Bellmoor Local Adverts";
    public string attributionSource = "bellmoor_local";

    /// <summary>Seconds the local network takes to load an advert.</summary>
    public float advertLoadSeconds = 1f;

    /// <summary>When true every advert load fails (to try the retry back-off).</summary>
    public bool advertLoadFails;

    /// <summary>US dollars reported per advert shown.</summary>
    public double revenuePerImpression;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public float rewardedVideoSeconds = 15f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseSeconds = 3f;

    /// <summary>Where the remote configuration is fetched from; empty: nowhere (the cached values stay).</summary>
    public string remoteConfigUrl = "";

    /// <summary>Longest wait for the remote configuration's answer.</summary>
    public float remoteConfigTimeoutSeconds = (float)WebRequest.DefaultTimeoutSeconds;

    public const string DefaultSupportEmail = "support@bellmoor.example";
    public const string DefaultPrivacyPolicyUrl = "https://bellmoor.example/privacy";
    public const string DefaultTermsOfServiceUrl = "https://bellmoor.example/terms";

    /// <summary>The address the settings' contact link writes to.</summary>
    public string supportEmail = DefaultSupportEmail;

    /// <summary>The pages the settings' links open in the browser.</summary>
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;
    public string termsOfServiceUrl = DefaultTermsOfServiceUrl;

    /// <summary>The advert network's consent document (a JSON object saying whether the player is in the EEA); empty: none.</summary>
    public string consentRegionUrl = "";

    /// <summary>The consent document's address, or null when none is set.</summary>
    public string? ConsentRegionUrl => string.IsNullOrWhiteSpace(consentRegionUrl) ? null : consentRegionUrl.Trim();

    public static string DefaultPath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>The remote address in force: the command line's, else the file's; null when none.</summary>
    public string? RemoteUrl => !string.IsNullOrWhiteSpace(RemoteConfigUrlFromCommandLine)
        ? RemoteConfigUrlFromCommandLine
        : string.IsNullOrWhiteSpace(remoteConfigUrl) ? null : remoteConfigUrl.Trim();

    /// <summary>Reads the settings file at <paramref name="path"/> (the data folder's by default).</summary>
    public static ServiceSettings Load(string? path = null)
    {
        path ??= DefaultPath;
        var s = new ServiceSettings();
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                SaveQueue.Write(path, Encoding.UTF8.GetBytes(s.ToJson()));
                return s;
            }
            var info = new FileInfo(path);
            if (info.Length > 1024 * 1024)
            {
                Log.Warning($"ServiceSettings: {path} is {info.Length} bytes, too long for a settings file; using the defaults");
                return s;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ServiceSettings: cannot read {path} ({e.Message}); using the defaults");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"ServiceSettings: {path} does not hold a JSON object; using the defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                s.Apply(path, p);
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"ServiceSettings: {path} is not readable JSON ({e.Message}); using the defaults");
        }
        return s;
    }

    private void Apply(string path, JsonProperty p)
    {
        string? Bad(string wanted)
        {
            Log.Warning($"ServiceSettings: {path}: '{p.Name}' must be {wanted}, not {Shorten(p.Value.GetRawText())}; keeping the default");
            return null;
        }
        switch (p.Name)
        {
            case nameof(sdkKey): sdkKey = Text(p, s => s.Length is > 0 and <= 256 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'), "letters, digits, '-' and '_'", Bad) ?? sdkKey; break;
            case nameof(interstitialUnitId): interstitialUnitId = Text(p, IsUnitId, "16 hexadecimal digits", Bad) ?? interstitialUnitId; break;
            case nameof(rewardedUnitId): rewardedUnitId = Text(p, IsUnitId, "16 hexadecimal digits", Bad) ?? rewardedUnitId; break;
            case nameof(bannerUnitId): bannerUnitId = Text(p, IsUnitId, "16 hexadecimal digits", Bad) ?? bannerUnitId; break;
            case nameof(adPlatform): adPlatform = Text(p, s => s.Length is > 0 and <= 100, "a short text", Bad) ?? adPlatform; break;
            case nameof(attributionSource): attributionSource = Text(p, s => s.Length is > 0 and <= 100, "a short text", Bad) ?? attributionSource; break;
            case nameof(advertLoadSeconds): advertLoadSeconds = (float)(Number(p, 0, 600, Bad) ?? advertLoadSeconds); break;
            case nameof(revenuePerImpression): revenuePerImpression = Number(p, 0, 1000, Bad) ?? revenuePerImpression; break;
            case nameof(rewardedVideoSeconds): rewardedVideoSeconds = (float)(Number(p, 1, 600, Bad) ?? rewardedVideoSeconds); break;
            case nameof(interstitialCloseSeconds): interstitialCloseSeconds = (float)(Number(p, 0, 60, Bad) ?? interstitialCloseSeconds); break;
            case nameof(remoteConfigTimeoutSeconds): remoteConfigTimeoutSeconds = (float)(Number(p, 0.1, 60, Bad) ?? remoteConfigTimeoutSeconds); break;
            case nameof(advertLoadFails):
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    advertLoadFails = p.Value.GetBoolean();
                }
                else
                {
                    Bad("true or false");
                }
                break;
            case nameof(remoteConfigUrl):
                remoteConfigUrl = Text(p, s => s.Length == 0 || WebRequest.IsFetchable(s.Trim(), out _), "empty or an http(s) address", Bad) ?? remoteConfigUrl;
                break;
            case nameof(supportEmail):
                supportEmail = Text(p, IsMailAddress, "a mail address such as name@example.org", Bad) ?? supportEmail;
                break;
            case nameof(privacyPolicyUrl):
                privacyPolicyUrl = Text(p, s => WebRequest.IsFetchable(s, out _) && UrlOpener.IsAllowed(s, out _), "an http(s) address", Bad) ?? privacyPolicyUrl;
                break;
            case nameof(termsOfServiceUrl):
                termsOfServiceUrl = Text(p, s => WebRequest.IsFetchable(s, out _) && UrlOpener.IsAllowed(s, out _), "an http(s) address", Bad) ?? termsOfServiceUrl;
                break;
            case nameof(consentRegionUrl):
                consentRegionUrl = Text(p, s => s.Length == 0 || WebRequest.IsFetchable(s.Trim(), out _), "empty or an http(s) address", Bad) ?? consentRegionUrl;
                break;
            default:
                Log.Warning($"ServiceSettings: {path}: unknown setting '{p.Name}' ignored");
                break;
        }
    }

    /// <summary>One plain address: a name, an @ and a host, nothing that could start a header or a second recipient.</summary>
    public static bool IsMailAddress(string s)
    {
        int at = s.IndexOf('@');
        return s.Length <= 254 && at > 0 && at == s.LastIndexOf('@') && at < s.Length - 3 && s.Contains('.', StringComparison.Ordinal)
            && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+');
    }

    private static bool IsUnitId(string s) => s.Length == 16 && s.All(char.IsAsciiHexDigit);

    private static string? Text(JsonProperty p, Func<string, bool> ok, string wanted, Func<string, string?> bad)
        => p.Value.ValueKind == JsonValueKind.String && ok(p.Value.GetString()!) ? p.Value.GetString() : bad(wanted);

    private static double? Number(JsonProperty p, double min, double max, Func<string, string?> bad)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max)
        {
            return d;
        }
        bad($"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>The settings as the file writes them, each with a comment saying what it does.</summary>
    public string ToJson()
    {
        static string Q(string? v) => v == null ? "null" : $"\"{JsonEncodedText.Encode(v)}\"";
        static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        return "// Settings of Bellmoor's adverts, remote configuration and event log. Delete a line to get its default back.\n{\n" +
            "  // How long the local advert network takes to load an advert, in seconds.\n" +
            $"  \"advertLoadSeconds\": {N(advertLoadSeconds)},\n" +
            "  // true makes every advert load fail (the game retries after 2, 4, ... 64 seconds).\n" +
            $"  \"advertLoadFails\": {(advertLoadFails ? "true" : "false")},\n" +
            "  // US dollars counted for each advert shown.\n" +
            $"  \"revenuePerImpression\": {N(revenuePerImpression)},\n" +
            "  // Length of a rewarded video, and the wait before a full-screen advert can be closed, in seconds.\n" +
            $"  \"rewardedVideoSeconds\": {N(rewardedVideoSeconds)},\n" +
            $"  \"interstitialCloseSeconds\": {N(interstitialCloseSeconds)},\n" +
            "  // An http(s) address answering a JSON object of tuning values; empty: none (the cached values stay).\n" +
            $"  \"remoteConfigUrl\": {Q(remoteConfigUrl)},\n" +
            $"  \"remoteConfigTimeoutSeconds\": {N(remoteConfigTimeoutSeconds)},\n" +
            "  // The settings panel's contact address and policy pages.\n" +
            $"  \"supportEmail\": {Q(supportEmail)},\n" +
            $"  \"privacyPolicyUrl\": {Q(privacyPolicyUrl)},\n" +
            $"  \"termsOfServiceUrl\": {Q(termsOfServiceUrl)},\n" +
            "  // An http(s) address answering {\"is_request_in_eea_or_unknown\": true|false} for the consent question; empty: none.\n" +
            $"  \"consentRegionUrl\": {Q(consentRegionUrl)},\n" +
            "  // Deployment values of the advert network (placeholders).\n" +
            $"  \"sdkKey\": {Q(sdkKey)},\n" +
            $"  \"interstitialUnitId\": {Q(interstitialUnitId)},\n" +
            $"  \"rewardedUnitId\": {Q(rewardedUnitId)},\n" +
            $"  \"bannerUnitId\": {Q(bannerUnitId)},\n" +
            $"  \"adPlatform\": {Q(adPlatform)},\n" +
            $"  \"attributionSource\": {Q(attributionSource)}\n" +
            "}\n";
    }
}
