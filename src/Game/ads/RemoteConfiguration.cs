using System.Text.Json;

namespace Game;

/// <summary>
/// The ad configuration document as read: the version, the fifteen network identifiers and the network switch.
/// Reading never throws: a document that is not a JSON object is no configuration, a key of the wrong type is
/// absent, and a missing switch reads as 0.
/// </summary>
public sealed class RemoteConfiguration
{
    /// <summary>Documents past this size are not parsed at all.</summary>
    public const int MAX_DOCUMENT_CHARS = 64 * 1024;

    /// <summary>The string keys copied into the ad entry point, in the order of its fields.</summary>
    public static readonly string[] STRING_KEYS =
    {
        "admobbannerId", "admobInterId", "admobReward",
        "ironsdk", "ironinter", "ironbanner", "ironreward",
        "applovinsdk", "applovinbanner", "applovininter", "applovinreward",
        "unityid", "unityinter", "unityreward", "unitybanner",
    };

    readonly Dictionary<string, string> m_Strings = new(StringComparer.Ordinal);

    public string? Version { get; private set; }
    public int AdsSwitch { get; private set; }

    /// <summary>A network identifier, or null when the document did not carry it as a string.</summary>
    public string? Get(string key) => m_Strings.TryGetValue(key, out var v) ? v : null;

    /// <summary>How many of the fifteen identifiers the document carried.</summary>
    public int StringCount => m_Strings.Count;

    /// <summary>Reads a document; null when it is empty, too large, not JSON or not a JSON object.</summary>
    public static RemoteConfiguration? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MAX_DOCUMENT_CHARS)
            return null;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var config = new RemoteConfiguration();
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                if (property.NameEquals("version"))
                {
                    if (value.ValueKind == JsonValueKind.String)
                        config.Version = value.GetString();
                }
                else if (property.NameEquals("adsSwitch"))
                {
                    // a number that is not a whole int (1.5, 1e40) is no switch at all
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int s))
                        config.AdsSwitch = s;
                }
                else if (value.ValueKind == JsonValueKind.String && Array.IndexOf(STRING_KEYS, property.Name) >= 0)
                {
                    config.m_Strings[property.Name] = value.GetString() ?? "";
                }
            }
            return config;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
