/// <summary>The login record the scripts fill from a "login" or "switchLogin" message and hand back to the channel.</summary>
public class SdkChannelUserInfo
{
    public string? AccountId { get; set; }

    public string? AccountName { get; set; }

    /// <summary>A secret of the player's session: never logged.</summary>
    public string? Token { get; set; }

    public object? UserData;
}
