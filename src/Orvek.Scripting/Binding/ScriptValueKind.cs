namespace Orvek.Scripting.Binding;

/// <summary>Kinds of script values, as a bit set; a binding states the kinds a parameter accepts.</summary>
[Flags]
public enum ScriptValueKind
{
    None = 0,
    NullOrUndefined = 1,
    BigInt = 2,
    Number = 4,
    String = 8,
    Boolean = 16,
    HostObject = 32,
    PlainObject = 64,
    Array = 128,
    Function = 256,
    Date = 512,
    ByteBuffer = 1024,
    Unrecognised = 2048,
    Any = 2047,
}
