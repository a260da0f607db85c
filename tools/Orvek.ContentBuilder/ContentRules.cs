/*
 * Reads the folder rules of a content folder and picks the one that applies to a file. Load gives
 * an empty rule set when the file is absent or holds JSON null, so For then answers with defaults.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvek.ContentBuilder;

/// <summary>The optional content.json of a content folder: rules per folder, the deepest matching folder wins.</summary>
public sealed class ContentRules
{
    public const string FileName = "content.json";

    [JsonPropertyName("folders")] public Dictionary<string, FolderRule> Folders { get; set; } = [];

    public static ContentRules Load(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, FileName);
        return File.Exists(path) ? JsonSerializer.Deserialize<ContentRules>(File.ReadAllBytes(path)) ?? new ContentRules() : new ContentRules();
    }

    public FolderRule For(string relativePath)
    {
        FolderRule? best = null;
        var bestLength = -1;
        foreach (var (folder, rule) in Folders)
        {
            // The closing slash keeps "ui" from matching "uikit/a.png". The longest prefix wins
            // outright; nothing is merged from parent folders.
            var prefix = folder.Trim('/') + "/";
            if (relativePath.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > bestLength)
            {
                best = rule;
                bestLength = prefix.Length;
            }
        }
        return best ?? new FolderRule();
    }
}
