/// <summary>The messages the patch flow sends to the update screen (one nested type per message).</summary>
public static partial class PatchEventDefine
{
}
