namespace Orvek.Engine.Ui;

/// <summary>
/// Loads one file of a package: the description (<paramref name="type"/> string, extension
/// ".json": a text, its bytes or a <see cref="Orvek.Engine.Content.TextAsset"/>) or a picture
/// (<see cref="Orvek.Engine.Rendering.ITexture"/>, or an <see cref="Orvek.Engine.Content.ImageAsset"/>
/// to upload). <paramref name="name"/> is the path without extension. Null when there is no such file.
/// </summary>
public delegate object? LoadResource(string name, string extension, Type type);
