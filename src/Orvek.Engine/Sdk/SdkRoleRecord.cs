namespace Orvek.Engine.Sdk;

/// <summary>The player's role as the SDK takes it for payments and role reports.</summary>
public sealed class SdkRoleRecord
{
    public string? RoleBalance { get; set; }
    public string? RoleId { get; set; }
    public string? RoleLevel { get; set; }
    public string? RoleName { get; set; }
    public string? PartyName { get; set; }
    public string? ServerId { get; set; }
    public string? ServerName { get; set; }
    public string? VipLevel { get; set; }
    public string? RoleCreateTime { get; set; }

    // Only role reports carry the fields below.
    public string? Gender { get; set; }
    public string? Power { get; set; }
    public string? PartyId { get; set; }
    public string? ProfessionId { get; set; }
    public string? Profession { get; set; }
    public string? PartyRoleId { get; set; }
    public string? PartyRoleName { get; set; }
    public string? FriendList { get; set; }
}
