using Orvek.Engine.Core;

#pragma warning disable IDE0060 // The scripts call these entry points; this build measures nothing.

/// <summary>Fixed entry points for profiling marks and counters. Every operation accepts its arguments and does nothing.</summary>
public class ProfilerUtility
{
    public static void MarkerBegin(string name)
    {
    }

    public static void MarkerEnd(string name)
    {
    }

    public static void BeginSample(string name)
    {
    }

    public static void BeginSample(string name, EngineObject targetObject)
    {
    }

    public static void EndSample()
    {
    }

    public static void CounterSetValue(string name, int value)
    {
    }

    public static void CounterAddValue(string name, int value)
    {
    }

    public static void CounterSubtractValue(string name, int value)
    {
    }
}
