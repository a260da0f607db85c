using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Stands in, in one call, for a script byte buffer whose bytes the script side has just written into the bridge's
/// inbox (see <see cref="ScriptBridge.StagedMethod"/>): a host object crosses for a fraction of what a script buffer
/// costs, and its bytes are read by address. Slot <c>k</c>'s offset and length are the inbox's Int32s <c>2k</c> and
/// <c>2k + 1</c>.
/// </summary>
internal sealed class StagedBytes : FastObjectOperations, IV8FastHostObject
{
    private readonly ScriptByteStage _inbox;
    private readonly int _slot;

    public StagedBytes(ScriptByteStage inbox, int slot)
    {
        _inbox = inbox;
        _slot = slot;
    }

    public IV8FastHostObjectOperations Operations => this;

    public override string GetFriendlyName(IV8FastHostObject instance) => "bytes";

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
    }

    /// <summary>A new array of the bytes the script handed over in this slot.</summary>
    public byte[] Take() => _inbox.Read(_inbox.ReadInt32(8 * _slot), _inbox.ReadInt32(8 * _slot + 4));
}
