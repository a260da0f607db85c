/*
 * Supplies the default answers V8 gets when a script touches a host object: reads by index give
 * nothing, writes are ignored, deletes report false and enumeration of names is empty. HostMethod
 * and HostNamespace derive from it and override what they need.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Base of our fast host object operations: everything absent by default, so a subclass states only what scripts may see.
/// </summary>
public abstract class FastObjectOperations : IV8FastHostObjectOperations
{
    public virtual string GetFriendlyName(IV8FastHostObject instance) => "host object";

    /// <summary>
    /// The one member a subclass must supply. It has to set isCacheable even for an unknown name,
    /// and leaves value unwritten to make the property read as undefined.
    /// </summary>
    public abstract void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable);

    /// <summary>
    /// Does nothing, so an assignment is dropped without an error unless a subclass overrides this.
    /// </summary>
    public virtual void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
    {
    }

    public virtual V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name) =>
        V8FastHostPropertyFlags.None;

    public virtual bool DeleteProperty(IV8FastHostObject instance, string name) => false;

    public virtual IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) => [];

    public virtual void GetProperty(IV8FastHostObject instance, int index, in V8FastResult value)
    {
    }

    public virtual void SetProperty(IV8FastHostObject instance, int index, in V8FastArg value)
    {
    }

    public virtual V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, int index) =>
        V8FastHostPropertyFlags.None;

    public virtual bool DeleteProperty(IV8FastHostObject instance, int index) => false;

    public virtual IEnumerable<int> GetPropertyIndices(IV8FastHostObject instance) => [];

    /// <summary>
    /// Throws instead of returning an empty enumerator, so a mistaken loop fails visibly rather
    /// than running zero times.
    /// </summary>
    public virtual IV8FastEnumerator CreateEnumerator(IV8FastHostObject instance) =>
        throw new NotSupportedException("host objects are not iterable");

    public virtual IV8FastAsyncEnumerator CreateAsyncEnumerator(IV8FastHostObject instance) =>
        throw new NotSupportedException("host objects are not iterable");
}
