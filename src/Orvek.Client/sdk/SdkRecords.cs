using System.Globalization;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Sdk;

/// <summary>
/// Fills the SDK's records from the scripts' pay and role JSON. Every member is read before anything
/// reaches the SDK, so one bad member means nothing is handed over. Error texts name the member, never its value.
/// </summary>
internal static class SdkRecords
{
    internal static SdkOrderRecord ReadOrder(Dictionary<string, string?> json) => new()
    {
        GoodsId = Text(json, "goodsID"),
        GoodsName = Text(json, "goodsName"),
        GoodsDesc = Text(json, "goodsDesc"),
        Quantifier = Text(json, "quantifier"),
        ExtrasParams = Text(json, "extrasParams"),
        Count = WholeNumber(json, "count"),
        Amount = Number(json, "amount"),
        Price = Number(json, "price"),
        CallbackUrl = Text(json, "callbackUrl"),
        CpOrderId = Text(json, "cpOrderID"),
    };

    internal static SdkRoleRecord ReadRole(Dictionary<string, string?> json, bool forReport)
    {
        var role = new SdkRoleRecord
        {
            RoleBalance = Text(json, "gameRoleBalance"),
            RoleId = Text(json, "gameRoleID"),
            RoleLevel = Text(json, "gameRoleLevel"),
            RoleName = Text(json, "gameRoleName"),
            PartyName = Text(json, "partyName"),
            ServerId = Text(json, "serverID"),
            ServerName = Text(json, "serverName"),
            VipLevel = Text(json, "vipLevel"),
            RoleCreateTime = Text(json, "roleCreateTime"),
        };
        if (forReport)
        {
            role.Gender = Text(json, "gameRoleGender");
            role.Power = Text(json, "gameRolePower");
            role.PartyId = Text(json, "partyId");
            role.ProfessionId = Text(json, "professionId");
            role.Profession = Text(json, "profession");
            role.PartyRoleId = Text(json, "partyRoleId");
            role.PartyRoleName = Text(json, "partyRoleName");
            role.FriendList = Text(json, "friendlist");
        }
        return role;
    }

    internal static Dictionary<string, string?> Parse(string? jsonText, string what) =>
        SdkJson.ToTextDictionary(jsonText) ?? throw new ArgumentException($"The {what} JSON text is empty.", nameof(jsonText));

    // A member whose value is null counts as missing: a record field must never be filled from nothing.
    private static string Text(Dictionary<string, string?> json, string member) =>
        json.TryGetValue(member, out var value) && value is not null
            ? value
            : throw new KeyNotFoundException($"The member \"{member}\" is missing.");

    private static int WholeNumber(Dictionary<string, string?> json, string member) =>
        int.TryParse(Text(json, member), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"The member \"{member}\" is not a 32-bit whole number.");

    // Always the invariant format: a comma-decimal locale must not read "12.50" as 1250.
    private static double Number(Dictionary<string, string?> json, string member) =>
        double.TryParse(Text(json, member), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw new FormatException($"The member \"{member}\" is not a number.");
}
