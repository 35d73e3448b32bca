using System.Text.Json;

namespace CityMissions.Engine;

/// <summary>Reads settings.json, writing the defaults when it is missing. A bad file is reported and the defaults used.</summary>
public static class GameSettingsFile
{
    public const string FileName = "settings.json";

    public static GameSettings Load(string folder, TextWriter? warnings = null, bool writeDefaults = true)
    {
        warnings ??= Console.Error;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new GameSettings();
            if (writeDefaults)
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    File.WriteAllText(path, JsonSerializer.Serialize(defaults, GameSettingsJson.Default.GameSettings));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A read-only folder is reported by the store; the defaults serve.
                }
            }
            return defaults;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 1024 * 1024) throw new IOException("the file is too large");
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), GameSettingsJson.Default.GameSettings) ?? throw new JsonException("the file is empty");
            return Checked(read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            warnings.WriteLine($"warning: {FileName} could not be read ({e.Message.Split('\n')[0]}); using the default settings");
            return new GameSettings();
        }
    }

    // A null from the file ("StoreAddress": null) would break every link; fall back field by field.
    private static GameSettings Checked(GameSettings s)
    {
        var d = new GameSettings();
        return s with
        {
            StoreAddress = string.IsNullOrWhiteSpace(s.StoreAddress) ? d.StoreAddress : s.StoreAddress.TrimEnd('/'),
            PrivacyPolicyAddress = string.IsNullOrWhiteSpace(s.PrivacyPolicyAddress) ? d.PrivacyPolicyAddress : s.PrivacyPolicyAddress,
            DeveloperName = string.IsNullOrWhiteSpace(s.DeveloperName) ? d.DeveloperName : s.DeveloperName,
            ApplicationId = string.IsNullOrWhiteSpace(s.ApplicationId) ? d.ApplicationId : s.ApplicationId,
        };
    }
}
