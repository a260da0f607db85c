namespace Orvek.Engine.Content;

/// <summary>The bundle a read service is asked to open, and the file that holds it.</summary>
public sealed record DecryptFileInfo(string BundleName, string FileLoadPath);
