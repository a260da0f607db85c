namespace Orvek.Engine.Sdk;

/// <summary>A handle to an object on the Android side.</summary>
public interface IAndroidObject
{
    /// <summary>Calls the object's method <paramref name="methodName"/> with text arguments; synchronous, no result.</summary>
    void Call(string methodName, params string?[] args);
}
