namespace Orvek.Engine.Content;

/// <summary>Where a package takes its content from. The boot turns editor simulation into host outside the editors.</summary>
public enum ContentPlayMode
{
    EditorSimulate = 0,
    Offline = 1,
    Host = 2,
    Web = 3,
}
