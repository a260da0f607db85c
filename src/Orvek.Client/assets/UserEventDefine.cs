/// <summary>The user's answers from the update screen to the patch flow (one nested type per message).</summary>
public static partial class UserEventDefine
{
}
