/// <summary>The name of the built-in content folder beside the executable.</summary>
public static class StreamingAssetsDefine
{
    public const string RootFolderName = "BuiltinContent";
}
