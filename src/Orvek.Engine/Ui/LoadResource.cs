namespace Orvek.Engine.Ui;

/// <summary>
/// Loads one file of a package: the description (<paramref name="type"/> string, extension
/// ".json") or a picture (<see cref="Orvek.Engine.Rendering.ITexture"/>). <paramref name="name"/>
/// is the path without extension. Null when there is no such file.
/// </summary>
public delegate object? LoadResource(string name, string extension, Type type);
