using Orvek.Engine.Core;

namespace Orvek.Engine.Messaging;

/// <summary>The driver's component: its frame callback ticks the singletons, and it hosts their routines.</summary>
public sealed class SingletonDriverBehaviour : Component
{
    protected override void OnFrame() => SingletonDriver.UpdateAll();
}
