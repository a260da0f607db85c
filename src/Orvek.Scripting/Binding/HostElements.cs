using System.Collections;
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Host arrays and lists read like script arrays: <c>list[i]</c>, <c>list.length</c>, <c>for…of</c> and spread.
/// A written element is converted to the element type first. The common element types are read without boxing.
/// </summary>
internal static class HostElements
{
    public const string LengthName = "length";

    /// <summary>The element count of a host array or list, or -1 for any other value.</summary>
    public static int Count(object target) => target is IList list ? list.Count : -1;

    public static void Get(ScriptBridge bridge, object target, int index, in V8FastResult value)
    {
        switch (target)
        {
            case object?[] objects when (uint)index < (uint)objects.Length:
                bridge.SetResult(value, objects[index]);
                return;
            case int[] ints when (uint)index < (uint)ints.Length:
                value.Set(ints[index]);
                return;
            case byte[] bytes when (uint)index < (uint)bytes.Length:
                value.Set(bytes[index]);
                return;
            case float[] floats when (uint)index < (uint)floats.Length:
                value.Set((double)floats[index]);
                return;
            case double[] doubles when (uint)index < (uint)doubles.Length:
                value.Set(doubles[index]);
                return;
            case List<int> intList when (uint)index < (uint)intList.Count:
                value.Set(intList[index]);
                return;
            case List<float> floatList when (uint)index < (uint)floatList.Count:
                value.Set((double)floatList[index]);
                return;
            case IList list when (uint)index < (uint)list.Count:
                bridge.SetResult(value, list[index]);
                return;
        }
    }

    /// <summary>Writes an element, converted to the element type; a resizable list also takes one at its end.</summary>
    public static void Set(HostObject self, int index, in V8FastArg value)
    {
        if (TrySetNumber(self.Target, index, value))
            return;
        try
        {
            if (self.Target is not IList list)
                throw new NotSupportedException(self.Binding.DisplayName + " has no elements");
            value.TryGet(out object? raw);
            var element = ScriptConvert.To(self.Bridge, raw, self.Binding.ElementType);
            if (index == list.Count && !list.IsFixedSize && !list.IsReadOnly)
                list.Add(element);
            else if ((uint)index < (uint)list.Count)
                list[index] = element;
            else
                throw new IndexOutOfRangeException("index " + index + " is outside the " + list.Count + " elements of " + self.Binding.DisplayName);
        }
        catch (Exception failure)
        {
            throw Bind.Fail(failure);
        }
    }

    // Numbers into the common numeric arrays, without boxing: the same conversion as a parameter of that type.
    private static bool TrySetNumber(object target, int index, in V8FastArg value)
    {
        switch (target)
        {
            case int[] ints when (uint)index < (uint)ints.Length && value.TryGet(out double d):
                ints[index] = ScriptConvert.ToInt32(d);
                return true;
            case float[] floats when (uint)index < (uint)floats.Length && value.TryGet(out double d):
                floats[index] = (float)d;
                return true;
            case double[] doubles when (uint)index < (uint)doubles.Length && value.TryGet(out double d):
                doubles[index] = d;
                return true;
            case byte[] bytes when (uint)index < (uint)bytes.Length && value.TryGet(out double d):
                bytes[index] = ScriptConvert.ToByte(d);
                return true;
            case List<int> intList when (uint)index < (uint)intList.Count && value.TryGet(out double d):
                intList[index] = ScriptConvert.ToInt32(d);
                return true;
            default:
                return false;
        }
    }

    public static IV8FastEnumerator Enumerate(ScriptBridge bridge, IEnumerable items) => new Enumerator(bridge, items.GetEnumerator());

    /// <summary>The element type a written value is converted to: that of the array, of IList&lt;T&gt;, or object.</summary>
    public static Type ElementTypeOf(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!;
        foreach (var face in type.GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IList<>))
                return face.GetGenericArguments()[0];
        }
        return typeof(object);
    }

    private sealed class Enumerator(ScriptBridge bridge, IEnumerator items) : IV8FastEnumerator
    {
        public bool MoveNext() => items.MoveNext();

        public void GetCurrent(in V8FastResult item) => bridge.SetResult(item, items.Current);

        public void Dispose() => (items as IDisposable)?.Dispose();
    }
}
