using System.Runtime.CompilerServices;
using Orvek.Engine.Backend;

namespace Orvek.Window.Tests;

internal static class OneWindow
{
    /// <summary>Every window test shares the process's one native window instead of reopening GL.</summary>
    [ModuleInitializer]
    internal static void Install() => RaylibWindow.ReuseAcrossInstances = true;
}
