/*
 * Builds role and pay JSON texts for the SDK tests from lists of member names. Build gives each
 * listed member its own name as a quoted value unless a raw value is supplied, can leave one
 * member out, and closes with a member called extra that none of the lists hold.
 */
namespace Orvek.Client.Tests.Sdk;

internal static class SdkJsonFixtures
{
    public static readonly string[] RoleMembers =
    [
        "gameRoleBalance", "gameRoleID", "gameRoleLevel", "gameRoleName", "partyName",
        "serverID", "serverName", "vipLevel", "roleCreateTime",
    ];

    public static readonly string[] ReportMembers =
    [
        "gameRoleGender", "gameRolePower", "partyId", "professionId", "profession",
        "partyRoleId", "partyRoleName", "friendlist",
    ];

    public static readonly string[] OrderMembers =
    [
        "goodsID", "goodsName", "goodsDesc", "quantifier", "extrasParams",
        "count", "amount", "price", "callbackUrl", "cpOrderID",
    ];

    /// <summary>A complete pay JSON with every text member set to its own name and sound numbers; overrides are raw JSON values.</summary>
    public static string Pay(string? without = null, params (string Member, string RawValue)[] overrides) =>
        Build(RoleMembers.Concat(OrderMembers), without, overrides.Concat(new[] { ("count", "\"2\""), ("amount", "\"12.50\""), ("price", "6") }));

    public static string Role(string? without = null) => Build(RoleMembers.Concat(ReportMembers), without, []);

    private static string Build(IEnumerable<string> members, string? without, IEnumerable<(string Member, string RawValue)> values)
    {
        var raw = new Dictionary<string, string>();
        // TryAdd keeps the first value for a name, so Pay must put the overrides ahead of its
        // defaults: an override of count with 3 wins over the default "2". A name outside the
        // member list is never written.
        foreach (var (member, value) in values)
            raw.TryAdd(member, value);
        var parts = members
            .Where(m => m != without)
            .Select(m => $"\"{m}\":{(raw.TryGetValue(m, out var v) ? v : $"\"{m}\"")}");
        return "{" + string.Join(",", parts) + ",\"extra\":\"ignored\"}";
    }
}
