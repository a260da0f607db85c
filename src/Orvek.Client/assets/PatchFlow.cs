using Orvek.Client.Host;
using Orvek.Engine.Messaging;

namespace Orvek.Client.Assets;

/// <summary>The boot's patch flow: the patch manager under the singleton driver, which the boot has brought up with the message bus.</summary>
public sealed class PatchFlow : IPatchFlow
{
    public static readonly PatchFlow Instance = new();

    public void Run(int playMode)
    {
        var manager = SingletonDriver.GetSingleton<PatchManager>() ?? SingletonDriver.CreateSingleton<PatchManager>(0);
        manager.Run(playMode);
    }
}
