using System.Text.Json;
using System.Text;
using CityMissions.Engine.Storage;

namespace CityMissions.Engine.Platform;

/// <summary>
/// Reads settings.json, writing the defaults when it is missing. Each field is taken on its own: a field of
/// the wrong type is named in a warning and keeps its default, the good ones are kept. A file that cannot
/// be read at all is reported and the defaults used; the file is left for the player to fix.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few lines; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static GameSettings Load(string folder, TextWriter? warnings = null, bool writeDefaults = true)
    {
        warnings ??= Console.Error;
        var path = Path.Combine(folder, FileName);
        var defaults = new GameSettings();
        bool present = File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
        if (!present)
        {
            if (writeDefaults)
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    SafeFile.Replace(folder, FileName, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(defaults, GameSettingsJson.Default.GameSettings)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder that cannot be written is reported by the store; the defaults serve.
                }
            }
            return defaults;
        }
        if (!SafeFile.TryReadText(path, MaxFileBytes, out var text, out var problem)) return Unread(warnings, problem);
        if (text.Trim().Length == 0) return Unread(warnings, "the file is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            return Unread(warnings, "not valid JSON: " + e.Message.Split('\n')[0]);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Unread(warnings, root.ValueKind == JsonValueKind.Null ? "it holds null instead of the settings" : "it holds no object of settings");
            var bad = new List<string>();
            var s = defaults;
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name.ToLowerInvariant())
                {
                    case "storeaddress": s = s with { StoreAddress = Text(v, defaults.StoreAddress, p.Name, bad).TrimEnd('/') }; break;
                    case "privacypolicyaddress": s = s with { PrivacyPolicyAddress = Text(v, defaults.PrivacyPolicyAddress, p.Name, bad) }; break;
                    case "developername": s = s with { DeveloperName = Text(v, defaults.DeveloperName, p.Name, bad) }; break;
                    case "applicationid": s = s with { ApplicationId = Text(v, defaults.ApplicationId, p.Name, bad) }; break;
                    case "adsenabled":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) s = s with { AdsEnabled = v.GetBoolean() };
                        else if (v.ValueKind != JsonValueKind.Null) bad.Add($"\"{p.Name}\" is not true or false");
                        break;
                }
            }
            if (bad.Count > 0)
                warnings.WriteLine($"warning: {FileName}: {string.Join("; ", bad)}; the default is used for {(bad.Count == 1 ? "it" : "those")}, the other settings are kept");
            return s;
        }
    }

    // A null or blank value ("StoreAddress": null) would break every link: the default stands in, silently.
    private static string Text(JsonElement v, string fallback, string name, List<string> bad)
    {
        if (v.ValueKind == JsonValueKind.String) return string.IsNullOrWhiteSpace(v.GetString()) ? fallback : v.GetString()!;
        if (v.ValueKind != JsonValueKind.Null) bad.Add($"\"{name}\" is not a text");
        return fallback;
    }

    private static GameSettings Unread(TextWriter warnings, string problem)
    {
        warnings.WriteLine($"warning: {FileName} could not be read ({problem}); using the default settings");
        return new GameSettings();
    }
}
