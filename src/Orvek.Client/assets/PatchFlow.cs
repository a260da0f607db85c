using Orvek.Client.Host;
using Orvek.Engine.Messaging;

namespace Orvek.Client.Assets;

/// <summary>The boot's patch flow: the message bus and the singleton driver, then the patch manager under the driver.</summary>
public sealed class PatchFlow : IPatchFlow
{
    public static readonly PatchFlow Instance = new();

    public void InitializeMessaging()
    {
        MessageBus.Initialize();
        SingletonDriver.Initialize();
    }

    public void Run(int playMode)
    {
        var manager = SingletonDriver.GetSingleton<PatchManager>() ?? SingletonDriver.CreateSingleton<PatchManager>(0);
        manager.Run(playMode);
    }
}
