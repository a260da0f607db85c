using System.Text.Json;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Engine.Templates;

/// <summary>
/// Reads a data asset file. A file of the form <c>{"type": "GameConfigData", "fields": {"WalkTime": 600}}</c> names a
/// class derived from <see cref="AuthoredData"/> and becomes an instance of it, its fields set by the template value
/// rules (references excepted); any other JSON stays a <see cref="DataAsset"/> in its JSON form.
/// </summary>
internal static class AuthoredDataReader
{
    public static object Read(string name, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            return new DataAsset(name, json);

        foreach (var key in root.EnumerateObject())
        {
            if (key.Name is not ("type" or "fields"))
                throw Fail(name, "$." + key.Name, "unknown key (allowed: type, fields)");
        }

        var className = typeName.GetString()!;
        var type = LoadedTypes.Find(className, IsUsable)
                   ?? throw Fail(name, "$.type", "no data asset class \"" + className + "\" (or more than one with that name)");
        var data = (AuthoredData)Activator.CreateInstance(type)!;
        data.AssetName = name;
        if (!root.TryGetProperty("fields", out var fields))
            return data;
        if (fields.ValueKind != JsonValueKind.Object)
            throw Fail(name, "$.fields", "expected an object of field values");

        // No scene objects stand behind a data asset, so a reference has nothing to name.
        var values = new TemplateValues(name, static _ => false, null);
        foreach (var field in fields.EnumerateObject())
        {
            var at = "$.fields." + field.Name;
            var member = TemplateMember.Find(type, field.Name) ?? throw Fail(name, at, type.Name + " has no public settable member \"" + field.Name + "\"");
            try
            {
                member.Set(data, values.Convert(field.Value, member.Type, at));
            }
            catch (TemplateFormatException e)
            {
                throw Fail(name, e.Location, e.Problem);
            }
        }
        return data;
    }

    private static bool IsUsable(Type t) =>
        typeof(AuthoredData).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null;

    private static InvalidDataException Fail(string name, string at, string problem) =>
        new("data asset \"" + name + "\" at " + at + ": " + problem);
}
