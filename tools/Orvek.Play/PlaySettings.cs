using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvek.Play;

/// <summary>The settings override a play run hands the game: the app's own settings with the run's server and key on top.</summary>
public static class PlaySettings
{
    /// <summary>
    /// Writes <paramref name="path"/> from the settings beside the game (when there are any) with
    /// channel Channel08, the host play mode (or offline), the dev server as resource root and
    /// statistics host, the development key, and a development build.
    /// </summary>
    public static void Write(string path, string? baseSettingsPath, string? serverUrl, string publicKey)
    {
        var settings = baseSettingsPath is not null && File.Exists(baseSettingsPath)
            ? JsonNode.Parse(File.ReadAllText(baseSettingsPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject()
            : new JsonObject();
        settings["channel"] = SampleContent.Channel;
        settings["platform"] = "LinuxPlayer";
        settings["playMode"] = serverUrl is null ? "Offline" : "Host";
        settings["downloadRoot"] = "LocalUrl";
        settings["localResourceRoot"] = serverUrl ?? "";
        settings["statisticsHost"] = serverUrl ?? "";
        settings["contentPublicKey"] = publicKey;
        // A content author wants to see the scripts' logs and the host's warnings.
        settings["developmentBuild"] = true;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
