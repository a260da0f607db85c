using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;
using Orvek.Scripting.Binding;

namespace Orvek.Scripting;

/// <summary>
/// The text of a value that came from a script, for log lines: script objects and arrays as compact JSON-like text
/// (big integers as their digits, host values by their own text, a repeated object as "[circular]"), big integers
/// exactly, anything else by its invariant text. A null item is the empty text.
/// </summary>
public static class ScriptText
{
    // Deep or wide structures are cut short: a log line is for reading, and every member read crosses into the engine.
    private const int MostDepth = 8;
    private const int MostItems = 200;

    public static string Of(object? value) => value switch
    {
        null or Undefined => "",
        string text => text,
        ScriptObject or BigInteger or ScriptByteBuffer => Nested(value),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The JSON-like text of one value, as it reads inside an object or array.</summary>
    public static string Nested(object? value)
    {
        var text = new StringBuilder();
        try
        {
            Write(text, value, new List<ScriptObject>());
        }
        catch (Exception e) when (e is ScriptEngineException or InvalidOperationException or ObjectDisposedException)
        {
            // An object of an engine that is gone, or one whose getter throws, still gives a line.
            text.Append("[unreadable]");
        }
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, List<ScriptObject> open)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case Undefined:
                text.Append("undefined");
                return;
            case string s:
                Quote(text, s);
                return;
            case bool b:
                text.Append(b ? "true" : "false");
                return;
            case double d:
                text.Append(Number(d));
                return;
            case int or long or float or short or byte or uint or ulong:
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
            case BigInteger big:
                text.Append(big.ToString(CultureInfo.InvariantCulture));
                return;
            case ScriptByteBuffer buffer:
                WriteBytes(text, buffer.Bytes.AsSpan(0, buffer.Count));
                return;
            case HostObject host:
                text.Append(Convert.ToString(host.Target, CultureInfo.InvariantCulture));
                return;
            case ScriptObject script:
                WriteScriptObject(text, script, open);
                return;
            default:
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
        }
    }

    private static void WriteScriptObject(StringBuilder text, ScriptObject script, List<ScriptObject> open)
    {
        if (open.Any(o => o.Equals(script)))
        {
            text.Append("\"[circular]\"");
            return;
        }
        if (open.Count >= MostDepth)
        {
            text.Append("\"[...]\"");
            return;
        }

        var kind = (script as IJavaScriptObject)?.Kind ?? JavaScriptObjectKind.Unknown;
        if (kind == JavaScriptObjectKind.Function)
        {
            text.Append("\"[function]\"");
            return;
        }
        if (kind != JavaScriptObjectKind.Array && script.GetProperty("stack") is string && script.GetProperty("message") is string)
        {
            // An error reads as its name and message ("RangeError: too far"), not as the empty object JSON makes of it.
            Quote(text, Convert.ToString(script.InvokeMethod("toString"), CultureInfo.InvariantCulture) ?? "");
            return;
        }
        if (script is IArrayBufferView view)
        {
            var bytes = new byte[view.Size];
            if (bytes.Length > 0)
                view.ReadBytes(0, (ulong)bytes.Length, bytes, 0);
            WriteBytes(text, bytes);
            return;
        }
        if (script.GetProperty("toJSON") is ScriptObject { } toJson && toJson is IJavaScriptObject { Kind: JavaScriptObjectKind.Function })
        {
            // A date and anything else that says how it reads in JSON.
            Write(text, script.InvokeMethod("toJSON"), open);
            return;
        }

        open.Add(script);
        if (kind == JavaScriptObjectKind.Array)
        {
            var length = Convert.ToInt32(script.GetProperty("length"), CultureInfo.InvariantCulture);
            text.Append('[');
            for (var i = 0; i < length; i++)
            {
                if (i > 0) text.Append(',');
                if (i == MostItems)
                {
                    text.Append("\"...\"");
                    break;
                }
                Write(text, script.GetProperty(i), open);
            }
            text.Append(']');
        }
        else
        {
            text.Append('{');
            var count = 0;
            foreach (var name in script.PropertyNames)
            {
                var member = script.GetProperty(name);
                // As in JSON: members without a value and methods are left out.
                if (member is Undefined || member is IJavaScriptObject { Kind: JavaScriptObjectKind.Function })
                    continue;
                if (count > 0) text.Append(',');
                if (count++ == MostItems)
                {
                    text.Append("\"...\"");
                    break;
                }
                Quote(text, name);
                text.Append(':');
                Write(text, member, open);
            }
            text.Append('}');
        }
        open.RemoveAt(open.Count - 1);
    }

    private static void WriteBytes(StringBuilder text, ReadOnlySpan<byte> bytes)
    {
        text.Append('[');
        for (var i = 0; i < bytes.Length; i++)
        {
            if (i > 0) text.Append(',');
            if (i == MostItems)
            {
                text.Append("\"...\"");
                break;
            }
            text.Append(bytes[i].ToString(CultureInfo.InvariantCulture));
        }
        text.Append(']');
    }

    // Numbers read as scripts write them: whole numbers without a fraction, no exponent below 1e21.
    private static string Number(double d)
    {
        if (double.IsNaN(d)) return "NaN";
        if (double.IsInfinity(d)) return d > 0 ? "Infinity" : "-Infinity";
        if (d == 0) return "0";
        if (d == Math.Floor(d) && Math.Abs(d) < 1e21) return d.ToString("F0", CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture).Replace("E+", "e+", StringComparison.Ordinal).Replace("E-", "e-", StringComparison.Ordinal);
    }

    private static void Quote(StringBuilder text, string s)
    {
        text.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
