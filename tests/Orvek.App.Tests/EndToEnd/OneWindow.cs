using System.Runtime.CompilerServices;
using Orvek.Engine.Backend;

namespace Orvek.App.Tests.EndToEnd;

internal static class OneWindow
{
    /// <summary>The runs of this process share its one native window instead of reopening GL.</summary>
    [ModuleInitializer]
    internal static void Install() => RaylibWindow.ReuseAcrossInstances = true;
}
