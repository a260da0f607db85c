namespace Orvek.Engine.Templates;

/// <summary>A scene-object template that cannot be read: bad JSON, an unknown key, type, field or layer, a value of the wrong kind.</summary>
public sealed class TemplateFormatException : FormatException
{
    public TemplateFormatException(string template, string location, string problem, Exception? inner = null)
        : base("template \"" + template + "\" at " + location + ": " + problem, inner)
    {
        Template = template;
        Location = location;
        Problem = problem;
    }

    /// <summary>The template's name as the caller gave it.</summary>
    public string Template { get; }

    /// <summary>Where in the document, as a JSON path ("$.children[1].components[0]").</summary>
    public string Location { get; }

    public string Problem { get; }
}
