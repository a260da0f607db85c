/*
 * Offers LoggerHelper's type in a public static list.
 */
namespace OrvekTS;

public static class LoggerHelperExporter
{
    public static List<Type> ScriptCallHost = new() { typeof(LoggerHelper) };
}
